using CoinTower.Desktop.Audio;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Input;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using System.Diagnostics;
using System.Runtime.InteropServices;
using CoinTower.Game.UI;
using Raylib_cs;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// The window ("Coin Tower", resizable, portrait 540 x 960 unless asked otherwise or resized last time) and
/// its loop: hand the keyboard to the game, read the pointer, run the frame's ticks, draw the world (through
/// the camera's full-screen fog when it has one), then the overlays (the canvas), show the frame, end the
/// frame. Esc does not close it (the game pauses on it); the close button does. Losing focus pauses the run
/// (<see cref="FocusPause"/>). F11 switches borderless full screen, F12 saves a screenshot in the data folder,
/// F2 shows the frame rate (the settings' switch). The debug panel opens only where it is allowed (a Debug build,
/// or <c>--debug</c>).
/// The window's size, position and full screen are kept in the data folder for next time
/// (<see cref="WindowPlacementFile"/>). With <c>--screenshot</c> frames are a fixed 1/60 s and not paced, the
/// window opens at the asked size and leaves nothing behind, and focus is ignored, so the picture after N frames
/// is the same on every machine; otherwise frames follow the clock, at the game's target rate.
/// </summary>
internal sealed class WindowLoop
{
    public const string Title = "Coin Tower";

    private readonly LaunchOptions _options;
    private readonly IGameBootstrap _bootstrap;
    private readonly GameOptions _game;
    private readonly Func<IEnumerable<IOverlayRenderer>> _overlayFactory;
    private readonly DesktopInputSource _source = new(new RaylibWindowDevices());
    private readonly WindowInput _input;
    private WindowPlacement? _placement;
    private PauseMenu? _pauseMenu;
    private PlayerPreferences? _preferences;
    private float _volume = 1f;
    private volatile bool _stopAsked;
    private readonly Task<DisplayCheck.Result>? _display;

    /// <summary>The level file F4 asked to open in the editor once the game's window is closed; null when none was.</summary>
    public string? EditRequest { get; private set; }

    /// <param name="display">The display check already started (<see cref="DisplayCheck.Run"/>); null runs it when the window opens.</param>
    public WindowLoop(LaunchOptions options, IGameBootstrap bootstrap, GameOptions game, Func<IEnumerable<IOverlayRenderer>> overlays,
        Task<DisplayCheck.Result>? display = null)
    {
        _display = display;
        _options = options;
        _bootstrap = bootstrap;
        _game = game;
        _overlayFactory = overlays;
        _input = new WindowInput(_source);
    }

    public int Run()
    {
        // raylib's window library crashes the process when no display answers: ask before opening.
        var display = _display?.GetAwaiter().GetResult() ?? DisplayCheck.Run();
        if (display.Problem is { } problem)
        {
            Log.Error(DisplayCheck.Message(problem));
            return GameRunner.FailureExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var remembered = RemembersPlacement && !_options.WindowSizeGiven ? WindowPlacementFile.Load(_game.DataFolder) : null;
        var asked = WindowSize.Fit(_options.Width, _options.Height, display.ScreenWidth, display.ScreenHeight);
        if (asked.Warning is not null && remembered is null) Log.Warning(asked.Warning);
        // The scene is built on a worker while the window and its OpenGL context open (the slowest part of a
        // start): it touches neither, and sees the size the window is asked for until the first frame reads the real one.
        // Then the same worker reads and builds the first level, so the first frame only places it.
        Screen.Width = remembered?.Width ?? asked.Width;
        Screen.Height = remembered?.Height ?? asked.Height;
        var building = Task.Run(() =>
        {
            var scene = GameRunner.CreateScene(_bootstrap, _game, _options.DebugPanelAllowed);
            (_bootstrap as Content.CoinTowerGame)?.PrepareFirstLevel();
            return scene;
        });
        Raylib.InitWindow(remembered?.Width ?? asked.Width, remembered?.Height ?? asked.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error(DisplayCheck.Message("The game window could not be opened (the window library or its OpenGL context failed to start)."));
            return GameRunner.FailureExitCode;
        }
        if (remembered is not null) Restore(remembered);
        else if (asked.Warning is null) FitToMonitor();
        WindowIcon.Apply();

        SceneRenderer? renderer = null;
        DesktopAudio? audio = null;
        var fog = new ScreenSpaceFogPass();
        var overlays = new List<IOverlayRenderer>();
        // Ctrl+C in the terminal, or the system shutting down, closes the window as its close button does, so
        // the window, the settings and the log are put away as on any other exit.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToStop);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            audio = DesktopAudio.Open();
            renderer = new SceneRenderer();
            overlays.AddRange(_overlayFactory());
            // The canvas's world labels are drawn inside the 3D pass, among the translucent gate panels.
            foreach (var overlay in overlays)
                if (overlay is CanvasOverlay canvas) renderer.Labels = canvas.WorldLabels;
            var scene = building.GetAwaiter().GetResult();
            UpdateScreenSize();
            GlfwMouseHook.TryInstall(_source.Latch);
            Pointer.Source = _source;
            _pauseMenu = scene.FindFirstObjectByType<PauseMenu>();
            // The settings' full-screen switch is F11's, and their QUIT is the close button's.
            _preferences = scene.FindFirstObjectByType<PlayerPreferences>();
            _preferences?.ConnectWindow(static () => IsFullscreen, ToggleFullscreen, () => _stopAsked = true);
            return Loop(scene, renderer, fog, overlays, audio);
        }
        finally
        {
            // Kept before anything else is let go, so a crash mid-game still remembers the window.
            if (RemembersPlacement && _placement is { } placement) WindowPlacementFile.Save(_game.DataFolder, placement with { Fullscreen = IsFullscreen });
            GlfwMouseHook.Uninstall();
            foreach (var overlay in overlays) overlay.Unload();
            fog.Dispose();
            renderer?.Unload();
            audio?.Dispose();
            Pointer.Source = null;
            Raylib.CloseWindow();
        }
    }

    private int Loop(Scene scene, SceneRenderer renderer, ScreenSpaceFogPass fog, List<IOverlayRenderer> overlays, DesktopAudio audio)
    {
        // Made once: the fog pass calls it every frame to draw the world, into its own target when fogging.
        Action<Scene, int, int> drawWorld = renderer.Render;
        bool fixedFrames = _options.Measures;
        int? limit = _options.FrameLimit;
        var stats = _options.FrameStats is { } statFrames ? new FrameStats(statFrames) : null;
        int pacedAt = -1;
        int exitCode = 0;
        for (int frame = 0; !_stopAsked && !Raylib.WindowShouldClose(); frame++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            int fps = fixedFrames ? 0 : Time.TargetFrameRate;
            if (fps != pacedAt)
            {
                Raylib.SetTargetFPS(fps);
                pacedAt = fps;
            }
            UpdateScreenSize();
            NotePlacement();
            float delta = fixedFrames ? HeadlessLoop.FrameDelta : Raylib.GetFrameTime();
            scene.Tick(_input.BeginFrame(Raylib.IsWindowFocused(), delta, PauseMenuOf(scene), ignoreFocus: fixedFrames));
            // The window's own keys come through the same latch as the game's, so a quick press is not lost either.
            if (_source.WentDownInLastPump(InputButton.F11)) ToggleFullscreen();
            if (_source.WentDownInLastPump(InputButton.F3))
                for (int i = 0; i < overlays.Count; i++)
                    if (overlays[i] is Gizmos.GizmoOverlay gizmos) gizmos.Enabled = !gizmos.Enabled;
            if (_source.WentDownInLastPump(InputButton.F4) && (_bootstrap as Content.CoinTowerGame)?.CurrentLevelFile() is { } level)
            {
                EditRequest = level;
                Log.Info($"Opening {level} in the level editor.");
                break;
            }
            ApplyVolume(audio);

            bool last = limit is { } n && frame + 1 >= n;
            long drawStart = scene.Timings.Start();
            Raylib.BeginDrawing();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            if (last && _options.DumpFramePath is { } dumpPath) renderer.DumpNextFrame(dumpPath);
            fog.Render(scene, width, height, drawWorld);
            // The canvas and any other overlay go over the world, here, before the frame is shown.
            for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(scene, width, height);
            bool f12 = _source.WentDownInLastPump(InputButton.F12);
            if (f12) ScreenCapture.Save(ScreenCapture.NewPathIn(_game.DataFolder));
            if (last && _options.ScreenshotPath is { } path && !ScreenCapture.Save(path)) exitCode = GameRunner.FailureExitCode;
            long presentStart = scene.Timings.Add(FramePhase.Draw, drawStart);
            Raylib.EndDrawing();
            scene.Timings.Add(FramePhase.Present, presentStart);
            if (frame == 0) LogFirstFrame();
            if (f12) ScreenCapture.RemoveRaylibCopy(DateTime.UtcNow.AddSeconds(-2));

            scene.EndFrame();
            if (stats is not null)
            {
                var drawn = renderer.Stats;
                stats.Record(scene.Timings, (Stopwatch.GetTimestamp() - frameStart) * 1000.0 / Stopwatch.Frequency,
                    drawn.DrawCalls + drawn.ShadowDraws, drawn.Triangles, GC.GetAllocatedBytesForCurrentThread());
            }
            if (last || _bootstrap.IsFinished(scene)) break;
        }
        if (stats is not null) Console.WriteLine(stats.ToJson());
        return GameRunner.ExitCodeOf(_bootstrap, scene, exitCode);
    }

    /// <summary>The settings' master volume, handed to the audio device when it changes.</summary>
    private void ApplyVolume(DesktopAudio audio)
    {
        float volume = _preferences is { IsDestroyed: false } p ? p.MasterVolume : 1f;
        if (volume == _volume || !audio.IsAudible) return;
        Raylib.SetMasterVolume(volume);
        _volume = volume;
    }

    /// <summary>Cold start, as the player sees it: from the process starting to the first frame shown.</summary>
    private static void LogFirstFrame()
    {
        using var process = Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        Log.Info($"First frame shown {since.TotalMilliseconds:0} ms after the process started");
    }

    /// <summary>The first Ctrl+C asks the loop to end after its frame; a second one, for a game that hangs, ends the process.</summary>
    private void AskToStop(PosixSignalContext context)
    {
        context.Cancel = !_stopAsked;
        _stopAsked = true;
    }

    /// <summary>A screenshot, frame-stats or frame-dump run is a measurement: it neither takes the player's window nor changes it.</summary>
    private bool RemembersPlacement => !_options.Measures;

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The game's pause menu, found again if the game replaced it.</summary>
    private PauseMenu? PauseMenuOf(Scene scene)
    {
        if (_pauseMenu is { IsDestroyed: true }) _pauseMenu = scene.FindFirstObjectByType<PauseMenu>();
        return _pauseMenu;
    }

    /// <summary>Puts the window where it was last time, as far as today's monitors allow.</summary>
    private void Restore(WindowPlacement remembered)
    {
        var fitted = remembered.FitTo(Monitors());
        if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.X is int x && fitted.Y is int y) Raylib.SetWindowPosition(x, y);
        NotePlacement();
        if (fitted.Fullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// Where the screen's size was not known before the window opened (Windows, macOS), shrinks a window the
    /// command line asked to be bigger than its monitor, with one warning.
    /// </summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var fitted = WindowSize.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitted.Warning is null) return;
        Log.Warning(fitted.Warning);
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i), height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0) monitors.Add(new MonitorArea((int)corner.X, (int)corner.Y, width, height));
        }
        return monitors;
    }

    /// <summary>
    /// Remembers the window as it is now, when it is an ordinary window: full screen keeps the size it goes back
    /// to, and a minimised window has no size worth keeping.
    /// </summary>
    private void NotePlacement()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width < WindowPlacement.MinSize || height < WindowPlacement.MinSize) return;
        var corner = Raylib.GetWindowPosition();
        int x = (int)corner.X, y = (int)corner.Y;
        if (_placement is { } known && known.Width == width && known.Height == height && known.X == x && known.Y == y) return;
        _placement = new WindowPlacement(width, height, x, y, Fullscreen: false);
    }

    /// <summary>Switches borderless full screen on the window's monitor (gentler than changing the display mode), or back.</summary>
    private void ToggleFullscreen()
    {
        NotePlacement();
        Raylib.ToggleBorderlessWindowed();
        UpdateScreenSize();
    }

    private static void UpdateScreenSize()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }
}
