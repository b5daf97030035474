using System.Numerics;
using CoinTower.Desktop.UI;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Input;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>The shared raylib window with a headless-hosted scene whose UI is drawn over a plain sky; reads back pixels.</summary>
internal sealed class UIWindow : IDisposable
{
    public UIWindow(UIWindowFixture window, int width, int height)
    {
        window.Ensure(width, height);
        Host = new HeadlessHost(width, height);
        Renderer = new UIRenderer();
    }

    public HeadlessHost Host { get; }
    public UIRenderer Renderer { get; }

    /// <summary>Adds the scene's main camera at the start of the track, looking down it (+Z), slightly from above.</summary>
    public void AddTrackCamera()
    {
        var go = new GameObject("Main Camera");
        go.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * MathF.PI / 180f));
        go.AddComponent<Camera>();
    }

    public static void Resize(UIWindowFixture window, int width, int height)
    {
        window.Ensure(width, height);
        Screen.Width = width;
        Screen.Height = height;
    }

    /// <summary>Steps one frame (unless <paramref name="step"/> is false) and draws it over a plain sky; returns the frame's pixels, top row first.</summary>
    public Image Frame(Engine.Color sky, bool step = true)
        => Frame(_ => Raylib.ClearBackground(new Color(Engine.Color.ToByte(sky.R), Engine.Color.ToByte(sky.G), Engine.Color.ToByte(sky.B), (byte)255)), step);

    /// <summary>
    /// Steps one frame (unless <paramref name="step"/> is false, to draw the same moment again), draws the world
    /// with <paramref name="drawWorld"/> and the UI over it; returns the pixels.
    /// </summary>
    public Image Frame(Action<Engine.Scenes.Scene> drawWorld, bool step = true)
    {
        if (step) Host.Step();
        Image image = default;
        // Two draws: the first frame after a resize can still be the old size in the back buffer.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            drawWorld(Host.Scene);
            Renderer.Draw(Host.Scene);
            if (i == 1) image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        return image;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Host.Dispose();
    }
}
