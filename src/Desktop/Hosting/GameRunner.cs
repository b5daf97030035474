using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Storage;
using CoinTower.Game.UI;
using CoinTower.Plugins.Analytics;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// One run of the game: a fresh session (every static reset), the data folder locked (a second copy of the game on
/// it stops with <see cref="FailureExitCode"/>) with the log file (debug lines in it and on the console with
/// --verbose, only warnings and errors on the console with --quiet), the settings store, the analytics record and the
/// error reports (<see cref="ErrorReport"/>) opened in it, the game's scene from the bootstrap, then the window loop
/// or the headless loop, and on the way out the settings saved, the log closed and the lock let go, whatever happened. An error that escapes the
/// game leaves a crash report in the data folder (<see cref="CrashReport"/>) and ends the run with
/// <see cref="CrashExitCode"/>; the next run's log says where the report is.
/// </summary>
internal static class GameRunner
{
    /// <summary>
    /// Exit code when the game could not start (no window, no GPU, its data folder in use by another copy) or
    /// could not write the screenshot asked for.
    /// </summary>
    public const int FailureExitCode = 1;

    /// <summary>Exit code after a crash (70, the BSD code for an internal software error).</summary>
    public const int CrashExitCode = 70;

    private static CrashContext? s_running;

    public static int Run(LaunchOptions options, IGameBootstrap bootstrap, Func<IEnumerable<IOverlayRenderer>> overlays)
    {
        // The display is asked for on a worker while the session starts (it waits on the X server and loads OpenGL).
        var display = options.Headless || options.EditFile is not null ? null : Task.Run(DisplayCheck.Run);
        GameSession.ResetStatics();
        string folder = DataFolder.Resolve(options.DataDir);
        s_running = new CrashContext(folder, options.Arguments);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        DataFolderLock? folderLock = null;
        ErrorReport? errors = null;
        try
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot make the data folder {folder} ({e.Message}); settings stay in memory this time.");
            }
            Log.FileLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
            Log.ConsoleLevel = options.Verbose ? LogLevel.Debug : options.Quiet ? LogLevel.Warning : LogLevel.Info;
            // Before the log file: that file is the other copy's, and two processes appending to it overwrite
            // each other's lines, so a second copy says why it stops on standard error only.
            folderLock = DataFolderLock.TryTake(folder);
            if (folderLock is null)
            {
                Log.Error($"The data folder {folder} is in use by another copy of Coin Tower, so this one stops rather than overwrite its progress. Close the other copy, or give this one its own folder with --data-dir DIR.");
                return FailureExitCode;
            }
            Log.OpenFileIn(folder, BuildInfo.VersionAndCommit);
            CrashReport.AnnounceLast(folder);
            Settings.Open(folder);
            // The game's frames never wait for the disk: settings and analytics are written on a worker (a settings
            // Save still waits; closing either waits for what is under way).
            Settings.Store.WritesInBackground = true;
            AnalyticsReports.Open(folder);
            AnalyticsReports.WritesInBackground = true;
            errors = ErrorReport.Watch(folder, options.Arguments, bootstrap);
            var game = new GameOptions(options.Autoplay, options.Levels, options.Seed, folder, options.Headless);
            if (options.EditFile is { } edit) return RunEditor(options, edit, folder, errors);
            var window = options.Headless ? null : new WindowLoop(options, bootstrap, game, overlays, display);
            int code = window is null ? HeadlessLoop.Run(options, bootstrap, game) : window.Run();
            // F4 in the game opens the level on the menu in the editor, in the same run.
            return window?.EditRequest is { } file ? RunEditor(options, file, folder, errors) : code;
        }
        catch (Exception e)
        {
            // The last line of defence: whatever the game did not handle ends here, reported, not as a bare stack trace.
            CrashReport.Report(folder, e, options.Arguments);
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            errors?.Dispose();
            s_running = null;
            AnalyticsReports.Close();
            Settings.Close();
            Log.CloseFile();
            folderLock?.Dispose();
            Log.FileLevel = LogLevel.Info;
            Log.ConsoleLevel = LogLevel.Info;
        }
    }

    private static int RunEditor(LaunchOptions options, string file, string folder, ErrorReport errors)
    {
        using var editor = new Editor.EditorLoop(options, file, folder, errors);
        return editor.Run();
    }

    /// <summary>
    /// The exit code once a loop has ended: <paramref name="loopCode"/>, or <see cref="FailureExitCode"/> after
    /// logging the reason when the game says it could not do what was asked.
    /// </summary>
    internal static int ExitCodeOf(IGameBootstrap bootstrap, Scene scene, int loopCode)
    {
        if (bootstrap.Failure(scene) is not { } reason) return loopCode;
        Log.Error(reason);
        return FailureExitCode;
    }

    /// <summary>The bootstrap's scene, made current, with its debug panel shut unless <paramref name="debugPanel"/> allows it.</summary>
    internal static Scene CreateScene(IGameBootstrap bootstrap, GameOptions game, bool debugPanel)
    {
        var scene = bootstrap.CreateScene(game);
        Scene.Current = scene;
        var panels = new List<DebugPanel>();
        scene.FindObjectsByType(panels, includeInactive: true);
        foreach (var panel in panels) panel.allowed = debugPanel;
        return scene;
    }

    /// <summary>
    /// An error on another thread (a background load, a sound callback) ends the process at once, past every
    /// finally: report it and save the settings while there is still time.
    /// </summary>
    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (s_running is not { } running) return;
        var error = args.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception was thrown: {args.ExceptionObject}");
        CrashReport.Report(running.Folder, error, running.Arguments);
        Settings.Save();
    }

    [ResetOnNewSession]
    private static void Reset() => s_running = null;

    private sealed record CrashContext(string Folder, IReadOnlyList<string> Arguments);
}
