using CoinTower.Desktop.UI;
using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Hosting;

/// <summary>The canvases and world labels, drawn over the world by the UI renderer.</summary>
internal sealed class CanvasOverlay : IOverlayRenderer, IDisposable
{
    private readonly UIRenderer _ui = new();

    public void Draw(Scene scene, int width, int height) => _ui.Draw(scene);

    public void Unload() => Dispose();

    public void Dispose() => _ui.Dispose();
}
