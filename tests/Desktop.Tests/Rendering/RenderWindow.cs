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

/// <summary>A screenshot read back for checks; coordinates are pixels from the bottom-left like screen points.</summary>
public sealed class Picture
{
    private readonly Raylib_cs.Color[] _pixels;

    internal Picture(Image image)
    {
        Width = image.Width;
        Height = image.Height;
        _pixels = new Raylib_cs.Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _pixels[y * Width + x] = Raylib.GetImageColor(image, x, Height - 1 - y);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    public Raylib_cs.Color At(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1), py = Math.Clamp((int)y, 0, Height - 1);
        return _pixels[py * Width + px];
    }

    public static float Brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / (3f * 255f);
}
