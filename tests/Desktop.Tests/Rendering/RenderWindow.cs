using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Desktop.Tests.UI;
using CoinTower.Engine.Session;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Rendering;

/// <summary>
/// The scene renderer in the shared test window (one window for every drawing test of the process), for
/// tests that draw a scene and read the pixels back. Needs a display (CI runs the tests under xvfb-run).
/// </summary>
public sealed class RenderWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 480;

    public RenderWindow(UIWindowFixture window)
    {
        window.Ensure(Width, Height);
        Raylib.SetTargetFPS(0);
        Renderer = new SceneRenderer();
    }

    internal SceneRenderer Renderer { get; }

    /// <summary>A fresh session and an empty scene, current, with the screen this window's size.</summary>
    public static Scene NewScene()
    {
        GameSession.ResetStatics();
        Screen.Width = Width;
        Screen.Height = Height;
        var scene = new Scene { RethrowCallbackExceptions = true };
        Scene.Current = scene;
        return scene;
    }

    /// <summary>Runs <paramref name="frames"/> frames of the scene and draws each with <paramref name="draw"/> (the renderer by default); returns the last picture.</summary>
    public Picture Draw(Scene scene, int frames = 1, Action<Scene, int, int>? draw = null)
    {
        draw ??= Renderer.Render;
        Picture? picture = null;
        for (int i = 0; i < frames; i++)
        {
            scene.Tick(1f / 60f);
            Raylib.BeginDrawing();
            draw(scene, Width, Height);
            if (i == frames - 1) picture = new Picture(Raylib.LoadImageFromScreen());
            Raylib.EndDrawing();
            scene.EndFrame();
        }
        return picture!;
    }

    public void Dispose() => Renderer.Unload();
}
