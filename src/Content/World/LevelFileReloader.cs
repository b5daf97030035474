using CoinTower.Content.Levels;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Content.World;

/// <summary>
/// Plays a level file's new contents once it changes on disk while the game runs. The file watcher
/// (<see cref="LevelFileWatcher"/>, started on enable, stopped on disable) reads and checks each settled change on
/// its own thread; here, on the main thread, once per frame:
/// <list type="bullet">
/// <item>a file that reads: the level manager lets go of the level's template and of a next level preloaded from it
/// (<see cref="LevelManager.LevelFileChanged"/>) and the library keeps the checked level for the next read of it. The
/// level on show is loaded again at once while the main menu is up (every load ends there), or as soon as the menu
/// comes back otherwise (after a retry or NEXT, which load anyway); any other level at its next load;</item>
/// <item>a file that fails to read: nothing changes (the old level, its template and a preloaded copy stay) and
/// <see cref="ReadFailedEvent"/> is raised once for that version of the file, with a line for the screen; the
/// checker's lines go to the log.</item>
/// </list>
/// Steady play costs one empty queue look-up a frame and allocates nothing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component's lifetime ends in OnDisable, which disposes the watcher; components are never disposed.")]
public sealed class LevelFileReloader : Behaviour
{
    /// <summary>The levels whose files are watched.</summary>
    public LevelLibrary? library;

    /// <summary>The level manager that plays them.</summary>
    public LevelManager? levels;

    /// <summary>The state machine: the level on show is reloaded only while it is on the main menu.</summary>
    public GameStateManager? stateMachine;

    /// <summary>
    /// Raised on the main thread when a changed level file fails to read, with a short text for the player: the file,
    /// its first problem, and that the level stays as it was, on three lines. The level file notice on the canvas listens.
    /// </summary>
    public static StaticEvent<string> ReadFailedEvent { get; } = new();

    /// <summary>Characters of the first problem the notice shows (two lines of the banner); the log has all of it.</summary>
    public const int NoticeReasonLength = 90;

    private LevelFileWatcher? _watcher;
    private bool _currentChanged;

    /// <summary>The watcher, while enabled; tests poll it directly.</summary>
    public LevelFileWatcher? Watcher => _watcher;

    /// <summary>How many changed files were handed over to be played; counts for tests and the log.</summary>
    public int ReloadsTaken { get; private set; }

    protected override void OnEnable()
    {
        if (library is null) return;
        _watcher = new LevelFileWatcher(library);
        _watcher.Start();
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
    }

    protected override void OnDisable()
    {
        if (_watcher is null) return;
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        _watcher.Dispose();
        _watcher = null;
    }

    protected override void Update()
    {
        if (_watcher is null || library is null || levels is null) return;
        while (_watcher.TryTake(out var change)) Apply(change);
        if (_currentChanged && stateMachine is { GameState: GameState.MainMenu })
        {
            _currentChanged = false;
            Log.Info($"Level {levels.CurrentLevelIndex + 1} (\"{levels.CurrentLevelObject?.Name}\") is loaded again from its changed file.");
            stateMachine.RequestLevelLoad();
        }
    }

    private void Apply(LevelFileChange change)
    {
        string path = LevelLibrary.PathOf(change.Name);
        string file = Path.GetFileName(library!.FileOf(change.Name));
        if (change.Level is not { } level)
        {
            Log.Warning($"The changed level file {library.FileOf(change.Name)} cannot be read; the game keeps the level as it was:{Environment.NewLine}{change.Failure}");
            ReadFailedEvent.Raise($"Cannot read the level file {file}:\n{Shortened(change.FirstProblem)}\nThe level stays as it was.");
            return;
        }
        ReloadsTaken++;
        library.Offer(change.Name, level);
        levels!.LevelFileChanged(path);
        if (levels.CurrentLevelPath == path) _currentChanged = true;
        else Log.Info($"The level file {file} changed; its new contents play from its next load.");
    }

    // Every load after a change reads the level again (its template and any preloaded copy were let go), so
    // whichever level a load put on show is its file's latest.
    private void OnLevelLoaded(Level level) => _currentChanged = false;

    /// <summary>The first problem as the banner shows it: at most <see cref="NoticeReasonLength"/> characters.</summary>
    private static string Shortened(string? problem)
    {
        if (string.IsNullOrEmpty(problem)) return "unknown error";
        return problem.Length <= NoticeReasonLength ? problem : string.Concat(problem.AsSpan(0, NoticeReasonLength - 1), "…");
    }
}
