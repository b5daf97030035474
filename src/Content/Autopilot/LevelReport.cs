using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// Writes one <see cref="LevelReportLine"/> to <see cref="output"/> for every level the player leaves through
/// NEXT or TRY AGAIN, and says the run is over once <see cref="levels"/> lines are out. The line is written at
/// the end of the frame of the tap, after the level's score and the move to the next level were stored (as
/// the level completed). A level still going after <see cref="frameBudget"/> frames is stuck (no finish it can
/// reach, or a screen the autopilot cannot leave): its line says "stuck" and the run is over, failed.
/// Hears level loads, state changes and the next-level and retry buttons from creation (Awake) until destroyed.
/// </summary>
public sealed class LevelReport : Behaviour
{
    /// <summary>Levels to report before the run is over.</summary>
    public int levels = 1;

    /// <summary>
    /// Frames a level may run, from its load, before the run calls it stuck and stops: 18,000 (five minutes at
    /// 60 frames a second), some seven times the longest shipped level (2,457 frames from load to NEXT, menu and
    /// tally included), which a few seconds of headless play reach.
    /// </summary>
    public int frameBudget = DefaultFrameBudget;

    /// <summary>The default of <see cref="frameBudget"/>.</summary>
    public const int DefaultFrameBudget = 18_000;

    /// <summary>Where the lines go; nothing is written while it is null.</summary>
    public TextWriter? output;

    public CollectablesManager? collectables;
    public IntVariable? atFinish;
    public IntVariable? stairsClimbed;

    private readonly List<LevelReportLine> _lines = new();
    private int _levelIndex;
    private string _levelName = string.Empty;
    private int _loadFrame;
    private double _seconds;
    private string? _outcome;
    private LevelReportLine? _pending;

    /// <summary>Every line written so far.</summary>
    public IReadOnlyList<LevelReportLine> Lines => _lines;

    /// <summary>True once every level asked for is reported, or a level got stuck.</summary>
    public bool Finished => _lines.Count >= levels || Stuck;

    /// <summary>True once a level ran out of its frame budget; its line is the last.</summary>
    public bool Stuck { get; private set; }

    /// <summary>Why the run stopped short, once <see cref="Stuck"/>: the level and the frames it ran.</summary>
    public string? StuckReason { get; private set; }

    protected override void Awake()
    {
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        LevelCompleteUI.NextLevelButtonClickedEvent.Add(OnLevelLeft);
        LevelFailedUI.RetryButtonClickedEvent.Add(OnLevelLeft);
    }

    protected override void OnDestroy()
    {
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        LevelCompleteUI.NextLevelButtonClickedEvent.Remove(OnLevelLeft);
        LevelFailedUI.RetryButtonClickedEvent.Remove(OnLevelLeft);
    }

    protected override void LateUpdate()
    {
        _seconds += Time.UnscaledDelta;
        if (_pending is { } line)
        {
            _pending = null;
            Write(line with { Total = collectables?.Total ?? 0 });
        }
        else if (!Finished && Time.FrameCount - _loadFrame >= frameBudget)
        {
            var stuck = Snapshot(LevelReportLine.Stuck) with { Total = collectables?.Total ?? 0 };
            Stuck = true;
            StuckReason = $"Level {_levelIndex} (\"{_levelName}\") did not end within {stuck.Frames} frames ({stuck.SimSeconds:0.#} s of play): it has no finish the runner reaches, or the autopilot cannot leave a screen. The run stops.";
            Write(stuck);
        }
    }

    private void OnLevelLoaded(Level level)
    {
        var manager = LevelManagerBase.Instance;
        _levelIndex = manager?.CurrentLevelIndex ?? 0;
        _levelName = manager?.CurrentLevelObject?.Name ?? level.Name;
        _loadFrame = Time.FrameCount;
        _seconds = 0;
        _outcome = null;
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New == GameState.LevelComplete) _outcome = LevelReportLine.Complete;
        else if (change.New == GameState.LevelFailed) _outcome = LevelReportLine.Failed;
    }

    private void OnLevelLeft()
    {
        if (_outcome is null || _pending is not null) return;
        _pending = Snapshot(_outcome);
        _outcome = null;
    }

    /// <summary>This level's line now, with <paramref name="outcome"/>; the total is filled in when it is written.</summary>
    private LevelReportLine Snapshot(string outcome)
    {
        bool complete = outcome == LevelReportLine.Complete;
        return new LevelReportLine(
            _levelIndex,
            _levelName,
            outcome,
            complete ? atFinish?.Value ?? 0 : 0,
            complete ? stairsClimbed?.Value ?? 0 : 0,
            complete ? collectables?.multiplier ?? 0 : 0,
            complete ? collectables?.totalOnLevel ?? 0 : 0,
            0,
            Time.FrameCount - _loadFrame,
            Math.Round(_seconds, 3));
    }

    private void Write(LevelReportLine line)
    {
        _lines.Add(line);
        if (output is null) return;
        // The level's total and the move to the next level were sent to the disk as it completed: a line says they are there.
        Settings.WaitForWrites();
        output.WriteLine(line.ToJson());
        output.Flush();
    }
}
