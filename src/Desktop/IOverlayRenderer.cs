using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop;

/// <summary>
/// Something drawn over the 3D world every frame, such as the canvas: the window calls it after the scene is
/// drawn and before the frame is shown (and before any screenshot is taken), in 2D with raylib's usual
/// state (origin top-left, y down, no depth test). Sizes are the window's drawing size in pixels.
/// </summary>
internal interface IOverlayRenderer
{
    void Draw(Scene scene, int width, int height);

    /// <summary>Frees the overlay's GPU resources; called once, before the window closes.</summary>
    void Unload();
}
