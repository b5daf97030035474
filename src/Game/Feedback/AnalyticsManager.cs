using System.Globalization;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using CoinTower.Plugins.Analytics;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Reports the player's progress to the analytics package: game started on every level load (also a
/// reload after retry), and game finished, complete or failed, when the player leaves the level's end
/// screen by the next-level or retry button, with the coin total as the score. The level number sent is the
/// raw level index (not wrapped to the list of levels) as plain decimal text; the finished report names the
/// level that ended, read when it ended, before the next-level button advances the index.
/// Hears level loads, state changes and the next-level and retry buttons from creation (Awake) until destroyed, so
/// it reports a level's end before the state machine (subscribed at its start) loads the next one.
/// </summary>
public class AnalyticsManager : Behaviour
{
    /// <summary>The level index when the last level loaded.</summary>
    [Runtime] public int actualLevelIndex;

    /// <summary>The level index when the last level ended (complete or failed).</summary>
    [Runtime] public int latestLevelIndex;

    protected override void Awake()
    {
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        LevelCompleteUI.NextLevelButtonClickedEvent.Add(OnNextLevelButtonClicked);
        LevelFailedUI.RetryButtonClickedEvent.Add(OnRetryButtonClicked);
    }

    protected override void OnDestroy()
    {
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        LevelCompleteUI.NextLevelButtonClickedEvent.Remove(OnNextLevelButtonClicked);
        LevelFailedUI.RetryButtonClickedEvent.Remove(OnRetryButtonClicked);
    }

    private static int LevelIndex => LevelManagerBase.Instance?.levelIndex?.Value ?? 0;

    private static float Score => CollectablesManager.Instance?.Total ?? 0;

    private void OnLevelLoaded(Level level)
    {
        actualLevelIndex = LevelIndex;
        Log.Debug(string.Format("<color=green>Analytics event: Start {0}</color>", actualLevelIndex));
        AnalyticsReports.GameStarted(actualLevelIndex.ToString(CultureInfo.InvariantCulture));
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New is GameState.LevelComplete or GameState.LevelFailed) latestLevelIndex = LevelIndex;
    }

    private void OnNextLevelButtonClicked()
    {
        Log.Debug(string.Format("<color=green>Analytics event: Complete {0}</color>", latestLevelIndex));
        AnalyticsReports.GameFinished(true, Score, latestLevelIndex.ToString(CultureInfo.InvariantCulture));
    }

    private void OnRetryButtonClicked()
    {
        Log.Debug(string.Format("<color=green>Analytics event: Fail {0}</color>", latestLevelIndex));
        AnalyticsReports.GameFinished(false, Score, latestLevelIndex.ToString(CultureInfo.InvariantCulture));
    }
}
