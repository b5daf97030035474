using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// Writes one <see cref="LevelReportLine"/> to <see cref="output"/> for every level the player leaves through
/// NEXT or TRY AGAIN, and says the run is over once <see cref="levels"/> lines are out. The line is written at
/// the end of the frame of the tap, when the level's score is in the stored total.
/// Hears level loads, state changes and the next-level and retry buttons from creation (Awake) until destroyed.
/// </summary>
public sealed class LevelReport : Behaviour
{
    /// <summary>Levels to report before the run is over.</summary>
    public int levels = 1;

    /// <summary>Longest a level may take, in seconds of game time, before the run gives up on it (a stuck run ends instead of spinning).</summary>
    public float giveUpSeconds = 900f;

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
    private bool _gaveUp;

    /// <summary>Every line written so far.</summary>
    public IReadOnlyList<LevelReportLine> Lines => _lines;

    /// <summary>True once every level asked for is reported (or a level never ended).</summary>
    public bool Finished => _lines.Count >= levels || _gaveUp;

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
        else if (!_gaveUp && _seconds > giveUpSeconds && !Finished)
        {
            Log.Error($"Autopilot report: level {_levelIndex} (\"{_levelName}\") has not ended after {giveUpSeconds:0} s; the run stops.");
            _gaveUp = true;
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
        bool complete = _outcome == LevelReportLine.Complete;
        _pending = new LevelReportLine(
            _levelIndex,
            _levelName,
            _outcome,
            complete ? atFinish?.Value ?? 0 : 0,
            complete ? stairsClimbed?.Value ?? 0 : 0,
            complete ? collectables?.multiplier ?? 0 : 0,
            complete ? collectables?.totalOnLevel ?? 0 : 0,
            0,
            Time.FrameCount - _loadFrame,
            Math.Round(_seconds, 3));
        _outcome = null;
    }

    private void Write(LevelReportLine line)
    {
        _lines.Add(line);
        if (output is null) return;
        output.WriteLine(line.ToJson());
        output.Flush();
    }
}
