using System.Runtime.InteropServices;
using CoinTower.Content;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Hosting;
using CoinTower.Desktop.Input;
using CoinTower.Desktop.Rendering;
using CoinTower.Editor.Document;
using CoinTower.Editor.View;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Storage;
using Raylib_cs;

namespace CoinTower.Desktop.Editor;

/// <summary>
/// The level editor's window: the editor's scene (<see cref="EditorSession"/>) drawn as the game draws its world,
/// with the editor's overlay and panels over it. P plays the level in the same window (the game built on a folder
/// holding only this level, with its own private data folder so the player's progress stays as it was); Esc comes
/// back to the editor with the selection and the camera as they were. The title bar says when the level has unsaved
/// changes or problems; closing a changed level asks first. With <c>--screenshot PATH --frames N</c> it saves a
/// picture after N frames and exits (for checks).
/// </summary>
internal sealed class EditorLoop : IDisposable
{
    private const int DefaultWidth = 1600;
    private const int DefaultHeight = 900;

    private readonly LaunchOptions _options;
    private readonly string _file;
    private readonly string _dataFolder;
    private readonly DesktopInputSource _source = new(new RaylibWindowDevices());
    private readonly WindowInput _input;
    private readonly ErrorReport? _errors;
    private EditorSession? _session;
    private Scene? _scene;
    private Scene? _playScene;
    private IGameBootstrap? _playGame;
    private string _title = string.Empty;
    private readonly CloseButtonPresses _closeButton = new();
    private volatile bool _stopAsked;

    public EditorLoop(LaunchOptions options, string file, string dataFolder, ErrorReport? errors = null)
    {
        _errors = errors;
        _options = options;
        _file = file;
        _dataFolder = dataFolder;
        _input = new WindowInput(_source);
    }

    /// <summary>Where play runs keep their settings: a folder of their own, emptied before each run.</summary>
    private string PlayDataFolder => Path.Combine(_dataFolder, "editor-play");

    private string PlayLevelsFolder => Path.Combine(_dataFolder, "editor-play-levels");

    public int Run()
    {
        LevelDocument document;
        try
        {
            document = LevelDocument.Open(_file, TrackItems.Catalog(new TrackObjectKit()));
        }
        catch (LevelFileException e)
        {
            Log.Error($"The level editor cannot open {_file}: {e.Message}");
            return GameRunner.FailureExitCode;
        }
        var display = DisplayCheck.Run();
        if (display.Problem is { } problem)
        {
            Log.Error(DisplayCheck.Message(problem));
            return GameRunner.FailureExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var size = WindowSize.Fit(_options.WindowSizeGiven ? _options.Width : DefaultWidth, _options.WindowSizeGiven ? _options.Height : DefaultHeight,
            display.ScreenWidth, display.ScreenHeight);
        Raylib.InitWindow(size.Width, size.Height, "Coin Tower editor");
        if (!Raylib.IsWindowReady())
        {
            Log.Error(DisplayCheck.Message("The editor window could not be opened (the window library or its OpenGL context failed to start)."));
            return GameRunner.FailureExitCode;
        }
        WindowIcon.Apply();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, AskToStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToStop);
        SceneRenderer? renderer = null;
        EditorOverlay? overlay = null;
        CanvasOverlay? canvas = null;
        var fog = new ScreenSpaceFogPass();
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            renderer = new SceneRenderer();
            overlay = new EditorOverlay();
            canvas = new CanvasOverlay();
            UpdateScreenSize();
            GlfwMouseHook.TryInstall(_source.Latch);
            _session = new EditorSession(document);
            OpenEditorScene(reset: false);
            return Loop(renderer, overlay, canvas, fog);
        }
        finally
        {
            GlfwMouseHook.Uninstall();
            canvas?.Unload();
            overlay?.Unload();
            fog.Dispose();
            renderer?.Unload();
            Pointer.Source = null;
            Raylib.CloseWindow();
        }
    }

    private int Loop(SceneRenderer renderer, EditorOverlay overlay, CanvasOverlay canvas, ScreenSpaceFogPass fog)
    {
        Action<Scene, int, int> drawWorld = renderer.Render;
        bool fixedFrames = _options.ScreenshotPath is not null;
        Raylib.SetTargetFPS(fixedFrames ? 0 : 60);
        int exitCode = 0;
        for (int frame = 0; !_stopAsked; frame++)
        {
            var session = _session!;
            if (_closeButton.Pressed(Raylib.WindowShouldClose()))
            {
                // Each press of the close button asks (again after "Keep editing"), and closes when the answer allows.
                if (_playScene is not null) EndPlay();
                if (session.RequestClose()) break;
            }
            if (session.CloseConfirmed) break;
            UpdateScreenSize();
            float delta = fixedFrames ? HeadlessLoop.FrameDelta : Raylib.GetFrameTime();
            var scene = _playScene ?? _scene!;
            scene.Tick(_input.BeginFrame(Raylib.IsWindowFocused(), delta, null, ignoreFocus: true));
            if (_playScene is null) UpdateTitle(session.Title);

            Raylib.BeginDrawing();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            fog.Render(scene, width, height, drawWorld);
            if (_playScene is null) overlay.Draw(session, height);
            else
            {
                canvas.Draw(scene, width, height);
                Raylib.DrawTextEx(Raylib.GetFontDefault(), "Playing from the editor: Esc goes back", new System.Numerics.Vector2(10, 10), 20, 1, Raylib_cs.Color.White);
            }
            bool f12 = _source.WentDownInLastPump(InputButton.F12);
            if (f12) ScreenCapture.Save(ScreenCapture.NewPathIn(_dataFolder));
            bool last = _options.FrameLimit is { } n && frame + 1 >= n;
            if (last && _options.ScreenshotPath is { } path && !ScreenCapture.Save(path)) exitCode = GameRunner.FailureExitCode;
            Raylib.EndDrawing();
            if (f12) ScreenCapture.RemoveRaylibCopy(DateTime.UtcNow.AddSeconds(-2));
            scene.EndFrame();
            if (last) break;

            if (_playScene is not null)
            {
                if (_source.WentDownInLastPump(InputButton.Escape) || _source.WentDownInLastPump(InputButton.F4)) EndPlay();
            }
            else if (session.PlayRequest is { } from)
            {
                session.PlayRequest = null;
                StartPlay(from);
            }
        }
        return exitCode;
    }

    /// <summary>A new scene for the editor; after a play the game's statics are reset first, so nothing of that game lingers.</summary>
    private void OpenEditorScene(bool reset = true)
    {
        if (reset) ResetSession();
        UpdateScreenSize();
        _scene = new Scene();
        Scene.Current = _scene;
        Pointer.Source = _source;
        _session!.Build(_scene);
    }

    /// <summary>Plays the level as it is now (from <paramref name="from"/> metres) in a private copy of the game.</summary>
    private void StartPlay(float from)
    {
        string text = _session!.Document.PlayText(from);
        try
        {
            if (Directory.Exists(PlayLevelsFolder)) Directory.Delete(PlayLevelsFolder, recursive: true);
            if (Directory.Exists(PlayDataFolder)) Directory.Delete(PlayDataFolder, recursive: true);
            Directory.CreateDirectory(PlayLevelsFolder);
            Directory.CreateDirectory(PlayDataFolder);
            File.WriteAllText(Path.Combine(PlayLevelsFolder, "01-" + Path.GetFileName(_file)), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot prepare the level to play ({e.Message}).");
            return;
        }
        Settings.Close();
        Settings.Open(PlayDataFolder);
        ResetSession();
        UpdateScreenSize();
        Pointer.Source = _source;
        _playGame = new CoinTowerGame(levelsFolder: PlayLevelsFolder);
        _playScene = GameRunner.CreateScene(_playGame, new GameOptions(false, null, null, PlayDataFolder, false), debugPanel: false);
        Pointer.Source = _source;
        Log.Info(from > 0f ? $"Editor: playing from {from:0.0} m; Esc comes back." : "Editor: playing the level; Esc comes back.");
        UpdateTitle("Coin Tower editor - playing (Esc to come back)");
    }

    private void EndPlay()
    {
        if (_playScene is null) return;
        if (_playGame?.Failure(_playScene) is { } failure) Log.Warning($"Editor: the level did not play: {failure}");
        _playScene = null;
        _playGame = null;
        Settings.Close();
        Settings.Open(_dataFolder);
        OpenEditorScene();
    }

    public void Dispose() => _session?.Dispose();

    /// <summary>Every static reset, so nothing of the last scene lingers, with the run's error report watching again.</summary>
    private void ResetSession()
    {
        GameSession.ResetStatics();
        _errors?.WatchAgain();
    }

    private void UpdateTitle(string title)
    {
        if (title == _title) return;
        _title = title;
        Raylib.SetWindowTitle(title);
    }

    private void AskToStop(PosixSignalContext context)
    {
        context.Cancel = !_stopAsked;
        _stopAsked = true;
    }

    private static void UpdateScreenSize()
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
    }
}
