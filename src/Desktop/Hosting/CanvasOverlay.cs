using CoinTower.Desktop.Rendering;
using CoinTower.Desktop.UI;
using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Hosting;

/// <summary>The canvases and world labels, drawn over the world by the UI renderer (the world labels inside the 3D pass when the scene renderer is given <see cref="WorldLabels"/>).</summary>
internal sealed class CanvasOverlay : IOverlayRenderer, IDisposable
{
    private readonly UIRenderer _ui = new();

    /// <summary>The canvas's world labels, for the scene renderer to draw among its translucent surfaces.</summary>
    public IWorldLabelPass WorldLabels => _ui;

    public void Draw(Scene scene, int width, int height) => _ui.Draw(scene);

    public void Unload() => Dispose();

    public void Dispose() => _ui.Dispose();
}
