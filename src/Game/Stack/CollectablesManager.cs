using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.UI;

namespace CoinTower.Game.Stack;

/// <summary>
/// The player's coin total across levels and each level's score: the coins carried across the finish line
/// times the multiplier of the highest step climbed with coins left. The total is read from the settings
/// store ("CollectablesCount") on every level load. A completed level's score goes into the stored total the
/// moment the level completes, once, so closing the game on the level-complete screen loses nothing; the total
/// shown grows by it when <see cref="AddCollectedOnLevelToTotal"/> runs (the reward effect, or NEXT).
/// Hears state changes, level loads and the next-level button from creation (Awake) until destroyed, so the total
/// is stored before the state machine (subscribed at its start) loads the next level.
/// </summary>
public class CollectablesManager : Manager<CollectablesManager>
{
    /// <summary>The coins owned across levels.</summary>
    public IntVariable? collectedTotal;

    /// <summary>The coin stack's published count (the same asset as the stack's <c>currentCoinCount</c>).</summary>
    public IntVariable? stackCoinsCount;

    /// <summary>Steps climbed in this level (the same asset as <see cref="ClimbedStairsCounter.output"/>).</summary>
    public IntVariable? stairsClimbed;

    /// <summary>The coin count when the finish line was crossed.</summary>
    public IntVariable? atFinish;

    /// <summary>
    /// Until the level-complete screen's reward effect adds the score to the total shown when it ends, the
    /// next-level button does it. A score is added once per completed level either way, and it is stored
    /// when the level completes whichever adds it.
    /// </summary>
    public bool addScoreOnNextLevel = true;

    /// <summary>Multiplier of the last completed level.</summary>
    [Runtime] public int multiplier;

    /// <summary>Score of the last completed level.</summary>
    [Runtime] public int totalOnLevel;

    /// <summary>Raised once, when a completed level's score beats the best stored score, with that score; the sounds play a fanfare for it.</summary>
    public static StaticEvent<int> NewBestScoreEvent { get; } = new();

    /// <summary>The current level's step multipliers, first step first.</summary>
    [Runtime] public List<int> levelMultipliers = new();

    // Set when a level completes, cleared when its score is added: a second call adds nothing.
    private bool _scorePending;

    // Set when a level's score has gone into the stored total, cleared by the next load: once per level.
    private bool _scoreStored;

    /// <summary>The coins owned across levels.</summary>
    public int Total => collectedTotal?.Value ?? 0;

    protected override void Awake()
    {
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
        LevelCompleteUI.NextLevelButtonClickedEvent.Add(OnNextLevelButtonClicked);
    }

    protected override void OnDestroy()
    {
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        LevelCompleteUI.NextLevelButtonClickedEvent.Remove(OnNextLevelButtonClicked);
    }

    /// <summary>
    /// Adds the last completed level's score to the total shown (stopping at the largest total rather than
    /// wrapping round) and logs it; the stored total has held it since the level completed. The level-complete
    /// flow calls it; only the first call after a completed level adds anything, so the reward effect and the
    /// button can both be wired without paying twice.
    /// </summary>
    public void AddCollectedOnLevelToTotal()
    {
        if (!_scorePending || collectedTotal is null) return;
        _scorePending = false;
        collectedTotal.Value = Operation.Saturate((long)collectedTotal.Value + totalOnLevel);
        Log.Debug(string.Format("Adding level {0} to total {1}", totalOnLevel, collectedTotal.Value));
    }

    /// <summary>Debug action: adds <paramref name="coins"/> to the total (kept within 0..<see cref="int.MaxValue"/>) and stores it.</summary>
    public void AddToTotalAndStore(int coins)
    {
        if (collectedTotal is null) return;
        collectedTotal.Value = (int)Math.Clamp((long)collectedTotal.Value + coins, 0, int.MaxValue);
        SaveCurrentAmount();
    }

    /// <summary>Debug action: forgets the stored total and sets the total and the stack's count to 0.</summary>
    public void ClearPrefs()
    {
        Settings.DeleteKey(StringConsts.CollectablesCount);
        if (collectedTotal is not null) collectedTotal.Value = 0;
        if (stackCoinsCount is not null) stackCoinsCount.Value = 0;
    }

    /// <summary>
    /// Stores the total shown under "CollectablesCount". The game never calls it: on the level-complete screen,
    /// before the score reaches the total shown, it would store the total without the score the level earned.
    /// </summary>
    public void SaveCurrentAmount() => Settings.SetInt(StringConsts.CollectablesCount, Total);

    /// <summary>The same as <see cref="SaveCurrentAmount"/>.</summary>
    public void SavePrefs() => SaveCurrentAmount();

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New == GameState.FinishGameplay)
        {
            if (atFinish is not null) atFinish.Value = stackCoinsCount?.Value ?? 0;
        }
        else if (change.New == GameState.LevelComplete)
        {
            int climbed = stairsClimbed?.Value ?? 0;
            multiplier = MultiplierFor(climbed);
            int coins = atFinish?.Value ?? 0;
            totalOnLevel = Operation.Saturate((long)coins * multiplier);
            _scorePending = true;
            Log.Info(string.Format("Stairs climbed: {0}. Total score: {1} (at finish) x {2} (multiplier) = {3}", climbed, coins, multiplier, totalOnLevel));
            StoreScore();
        }
    }

    /// <summary>
    /// The level's score joins the stored total now, once per level; the state machine writes it to disk. A
    /// score above the best one stored under "BestScore" (any level's; 0 when absent) is stored there and
    /// raises <see cref="NewBestScoreEvent"/>; an equal or lower one leaves both alone.
    /// </summary>
    private void StoreScore()
    {
        if (_scoreStored) return;
        _scoreStored = true;
        Settings.SetInt(StringConsts.CollectablesCount, Operation.Saturate((long)StoredTotal() + totalOnLevel));
        if (totalOnLevel <= Settings.GetInt(StringConsts.BestScoreKey, 0)) return;
        Settings.SetInt(StringConsts.BestScoreKey, totalOnLevel);
        NewBestScoreEvent.Raise(totalOnLevel);
    }

    /// <summary>The stored total; a negative one (a damaged file) is taken as 0, stored back, with one warning.</summary>
    private static int StoredTotal()
    {
        int stored = Settings.GetInt(StringConsts.CollectablesCount, 0);
        if (stored >= 0) return stored;
        Log.Warning($"The stored coin total is {stored}, below 0 (a damaged settings file?); it starts again from 0.");
        Settings.SetInt(StringConsts.CollectablesCount, 0);
        return 0;
    }

    /// <summary>
    /// The multiplier of the highest step climbed: 1 for none. A level whose list is shorter than the stairs
    /// climbed (an authoring fault) scores with its last multiplier and says so, rather than failing the screen.
    /// </summary>
    private int MultiplierFor(int climbed)
    {
        if (climbed <= 0) return 1;
        if (levelMultipliers.Count == 0)
        {
            Log.Warning($"{climbed} stairs were climbed but the level has no stair multipliers; the score uses 1.");
            return 1;
        }
        if (climbed > levelMultipliers.Count)
        {
            Log.Warning($"{climbed} stairs were climbed but the level has multipliers for {levelMultipliers.Count}; the score uses the last one.");
            return levelMultipliers[^1];
        }
        return levelMultipliers[climbed - 1];
    }

    private void OnLevelLoaded(Level level)
    {
        _scorePending = false;
        _scoreStored = false;
        int total = StoredTotal();
        if (collectedTotal is not null) collectedTotal.Value = total;
        levelMultipliers.Clear();
        var stairs = level.GetComponentInChildren<StairsGenerator>(includeInactive: true);
        if (stairs is not null) levelMultipliers.AddRange(stairs.multipliers);
    }

    // The score was stored when the level completed: NEXT only brings the total shown up to it (storing the
    // total shown here could write back a total without the score).
    private void OnNextLevelButtonClicked()
    {
        if (addScoreOnNextLevel) AddCollectedOnLevelToTotal();
    }
}
