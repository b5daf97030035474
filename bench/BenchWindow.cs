using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using Raylib_cs;

namespace CoinTower.Bench;

/// <summary>The real window the drawing benchmarks measure in, and one frame of the game's loop in it.</summary>
internal static class BenchWindow
{
    /// <summary>Fresh statics, then an unpaced window of <paramref name="width"/> x <paramref name="height"/> that the game's screen size follows.</summary>
    public static void Open(int width, int height, string title)
    {
        GameSession.ResetStatics();
        // Without a display raylib's window library ends the process with a segmentation fault: say why instead.
        if (CoinTower.Desktop.Hosting.DisplayCheck.Run().Problem is { } problem)
            throw new InvalidOperationException(CoinTower.Desktop.Hosting.DisplayCheck.Message(problem));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
        Screen.Width = width;
        Screen.Height = height;
    }

    /// <summary>One frame at 60 fps: the scene's ticks, <paramref name="draw"/> (given the framebuffer's size) and the frame shown.</summary>
    public static void Frame(Scene scene, Action<int, int> draw)
    {
        scene.Tick(1f / 60f);
        Raylib.BeginDrawing();
        draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
        scene.EndFrame();
    }
}
