using CoinTower.Desktop.Audio;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Input;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using Raylib_cs;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// The window ("Coin Tower", resizable, portrait 540 x 960 unless asked otherwise) and its loop: read the
/// pointer, run the frame's ticks, draw the world (through the camera's full-screen fog when it has one),
/// then the overlays (the canvas), show the frame, end the frame. Esc does not close it (the game may use it); the close button does. F12 saves a screenshot in
/// the data folder. With <c>--screenshot</c> frames are a fixed 1/60 s and not paced, so the picture after
/// N frames is the same on every machine; otherwise frames follow the clock, at the game's target rate.
/// </summary>
internal sealed class WindowLoop
{
    public const string Title = "Coin Tower";

    private readonly LaunchOptions _options;
    private readonly IGameBootstrap _bootstrap;
    private readonly GameOptions _game;
    private readonly Func<IEnumerable<IOverlayRenderer>> _overlayFactory;

    public WindowLoop(LaunchOptions options, IGameBootstrap bootstrap, GameOptions game, Func<IEnumerable<IOverlayRenderer>> overlays)
    {
        _options = options;
        _bootstrap = bootstrap;
        _game = game;
        _overlayFactory = overlays;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the game window (no display?). Use --headless to run without one.");
            return GameRunner.FailureExitCode;
        }

        SceneRenderer? renderer = null;
        DesktopAudio? audio = null;
        var fog = new ScreenSpaceFogPass();
        var overlays = new List<IOverlayRenderer>();
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            audio = DesktopAudio.Open();
            renderer = new SceneRenderer();
            overlays.AddRange(_overlayFactory());
            UpdateScreenSize();
            var scene = GameRunner.CreateScene(_bootstrap, _game);
            Pointer.Source = new DesktopInputSource();
            return Loop(scene, renderer, fog, overlays);
        }
        finally
        {
            foreach (var overlay in overlays) overlay.Unload();
            fog.Dispose();
            renderer?.Unload();
            audio?.Dispose();
            Pointer.Source = null;
            Raylib.CloseWindow();
        }
    }

    private int Loop(Scene scene, SceneRenderer renderer, ScreenSpaceFogPass fog, List<IOverlayRenderer> overlays)
    {
        // Made once: the fog pass calls it every frame to draw the world, into its own target when fogging.
        Action<Scene, int, int> drawWorld = renderer.Render;
        bool fixedFrames = _options.ScreenshotPath is not null;
        int? limit = _options.FrameLimit;
        int pacedAt = -1;
        int exitCode = 0;
        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            int fps = fixedFrames ? 0 : Time.TargetFrameRate;
            if (fps != pacedAt)
            {
                Raylib.SetTargetFPS(fps);
                pacedAt = fps;
            }
            UpdateScreenSize();
            scene.Tick(fixedFrames ? HeadlessLoop.FrameDelta : Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            fog.Render(scene, width, height, drawWorld);
            // The canvas and any other overlay go over the world, here, before the frame is shown.
            for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(scene, width, height);
            bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            if (f12) ScreenCapture.Save(ScreenCapture.NewPathIn(_game.DataFolder));
            bool last = limit is { } n && frame + 1 >= n;
            if (last && _options.ScreenshotPath is { } path && !ScreenCapture.Save(path)) exitCode = GameRunner.FailureExitCode;
            Raylib.EndDrawing();
            if (f12) ScreenCapture.RemoveRaylibCopy(DateTime.UtcNow.AddSeconds(-2));

            scene.EndFrame();
            if (last || _bootstrap.IsFinished(scene)) break;
        }
        return exitCode;
    }

    private static void UpdateScreenSize()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }
}
