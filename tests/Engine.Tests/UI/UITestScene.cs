using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

/// <summary>A headless scene with one canvas, and helpers to add elements and read where they land on screen.</summary>
public sealed class UITestScene : IDisposable
{
    public UITestScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        Canvas = Canvas.Create();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public static RectTransform Element(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchors(anchor);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A full-size image under <paramref name="parent"/> of the given size, centred at a canvas point.</summary>
    public Image Box(RectTransform parent, string name, Vector2 centre, Vector2 size)
    {
        var rect = Element(parent, name, Vector2.Zero, new Vector2(0.5f), size, centre);
        return rect.GameObject.AddComponent<Image>();
    }

    public Button Button(RectTransform parent, string name, Vector2 centre, Vector2 size)
    {
        var image = Box(parent, name, centre, size);
        return image.GameObject.AddComponent<Button>();
    }

    public void Resize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Host.Step();
    }

    /// <summary>The element's box in screen pixels (bottom-left origin), as laid out now.</summary>
    public static UIRect ScreenRect(RectTransform rect)
    {
        var box = rect.Rect;
        var min = rect.Transform.TransformPoint(new Vector3(box.X, box.Y, 0f));
        var max = rect.Transform.TransformPoint(new Vector3(box.XMax, box.YMax, 0f));
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Screen point of a canvas-unit point at the current scale (canvas origin bottom-left).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Canvas.ScaleFactor;

    public void Tap(Vector2 screenPoint)
    {
        Host.Input.Tap(screenPoint);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
