using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Feedback;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;
using CoinTower.Plugins.Analytics;

namespace CoinTower.Game.Tests.Feedback;

public sealed class AnalyticsSequenceTests : IDisposable
{
    private FlowScene _flow = null!;
    private AnalyticsManager _analytics = null!;

    public AnalyticsSequenceTests() => Build(storedLevelIndex: 0);

    public void Dispose() => _flow.Dispose();

    /// <summary>The game's flow with the analytics bridge and a coin total of 140, started on the stored level index.</summary>
    private void Build(int storedLevelIndex)
    {
        _flow?.Dispose();
        _flow = new FlowScene(levelCount: 3, storedLevelIndex: storedLevelIndex);
        _analytics = _flow.AddPart<AnalyticsManager>("Analytics");
        var collectables = _flow.AddPart<CollectablesManager>("Collectables");
        collectables.collectedTotal = new IntVariable { Name = "Coin total" };
        collectables.addScoreOnNextLevel = false;
        Settings.SetInt("CollectablesCount", 140);
        _flow.Start();
    }

    private static string Describe(AnalyticsEvent e)
        => e.IsStarted ? $"started {e.LevelNumber}" : $"finished {e.LevelComplete} {e.Score} {e.LevelNumber}";

    [Fact]
    public void TheFirstRun_StartsLevel0_CompletesIt_AndStartsLevel1()
    {
        Assert.Equal(1, _flow.Log.Count("<color=green>Analytics event: Start 0</color>"));

        _flow.DriveTo(GameState.LevelComplete);
        Assert.Single(AnalyticsReports.Recorded);
        LevelCompleteUI.RaiseNextLevelButtonClicked();

        Assert.Equal(new[] { "started 0", "finished True 140 0", "started 1" }, AnalyticsReports.Recorded.Select(Describe));
        Assert.Equal(1, _flow.Log.Count("<color=green>Analytics event: Complete 0</color>"));
        Assert.Equal(1, _flow.Log.Count("<color=green>Analytics event: Start 1</color>"));
        Assert.Equal(1, _analytics.actualLevelIndex);
    }

    [Fact]
    public void FailingALevelAndRetrying_FinishesItAsFailed_AndStartsTheSameLevelAgain()
    {
        Build(storedLevelIndex: 7);

        _flow.DriveTo(GameState.LevelFailed);
        LevelFailedUI.RaiseRetryButtonClicked();

        Assert.Equal(new[] { "started 7", "finished False 140 7", "started 7" }, AnalyticsReports.Recorded.Select(Describe));
        Assert.Equal(1, _flow.Log.Count("<color=green>Analytics event: Fail 7</color>"));
    }

    [Fact]
    public void GoingIntoPlayOrTheMenu_LeavesTheEndedLevelAsItWas()
    {
        _flow.DriveTo(GameState.LevelFailed);
        _flow.LevelManager.SetLevelIndex(4);
        LevelFailedUI.RaiseRetryButtonClicked();
        _flow.DriveTo(GameState.Settings);
        SettingsUI.RaiseCloseSettingsButtonClicked();
        _flow.DriveTo(GameState.Gameplay);
        Assert.Equal(0, _analytics.latestLevelIndex);
        Assert.Equal(4, _analytics.actualLevelIndex);
    }

    [Fact]
    public void TheFinishedLevel_IsTheOneThatEnded_EvenIfTheIndexMovesOnBeforeTheButton()
    {
        _flow.DriveTo(GameState.LevelComplete);
        _flow.LevelManager.SetLevelIndex(5);
        Assert.Equal(0, _analytics.latestLevelIndex);

        LevelCompleteUI.RaiseNextLevelButtonClicked();

        Assert.Equal("0", AnalyticsReports.Recorded[1].LevelNumber);
        Assert.Equal("6", AnalyticsReports.Recorded[2].LevelNumber);
    }
}
