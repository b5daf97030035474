using System.Numerics;
using CoinTower.Content.World;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Content.Tests.World;

/// <summary>
/// Who hears the game's shared events first, in the shipped world with its real behaviours: those that subscribe
/// on creation (the coin accounting, the analytics, the input gate, the level progress, the runner) before the
/// state machine, which subscribes when it starts. So the coin total is stored and the level's end reported
/// before the next level loads, and a load is taken in by everyone before the menu shows.
/// </summary>
public class EventOrderTests
{
    private static GameWorld OnTheMenu(HeadlessHost host)
    {
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        Assert.Equal(GameState.MainMenu, world.State);
        return world;
    }

    private static void StartRun(HeadlessHost host, GameWorld world)
    {
        host.Tap(new Vector2(270f, 300f));
        host.Step();
        Assert.Equal(GameState.Gameplay, world.State);
    }

    private static int IndexOf(LogCapture log, string line)
    {
        var lines = log.Lines;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Contains(line, StringComparison.Ordinal)) return i;
        return -1;
    }

    [Fact]
    public void NextLevel_StoresTheTotal_AndReportsTheCompletedLevel_BeforeTheStateMachineLoadsTheNext()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var world = OnTheMenu(host);
        StartRun(host, world);
        Finish.PlayerReachedFinishEvent.Raise();
        PlayerLoseCondition.PlayerDiedEvent.Raise();
        Assert.Equal(GameState.LevelComplete, world.State);
        world.Collectables.AddCollectedOnLevelToTotal();
        int total = world.Collectables.Total;
        Assert.True(total > 0, "the level's score is in the total");

        int storedAtLoad = -1, totalAtLoad = -1, indexAtLoad = -1;
        bool reportedAtLoad = false;
        LevelManagerBase.LevelLoadedEvent.Add(_ =>
        {
            storedAtLoad = Settings.GetInt("CollectablesCount", -1);
            totalAtLoad = world.Variables.CoinTotal.Value;
            indexAtLoad = world.Variables.LevelIndex.Value;
            reportedAtLoad = IndexOf(log, "Analytics event: Complete 0") >= 0;
        });
        LevelCompleteUI.NextLevelButtonClickedEvent.Raise();

        Assert.Equal(1, indexAtLoad);
        Assert.True(storedAtLoad == total, $"the total {total} is stored before the next level loads; the load found {storedAtLoad}");
        Assert.True(totalAtLoad == total, $"the next level reads the stored total {total}; it read {totalAtLoad}");
        Assert.True(reportedAtLoad, "the completed level 0 is reported before the next level loads");
        Assert.True(IndexOf(log, "Analytics event: Complete 0") < IndexOf(log, "Next level button clicked"),
            "the analytics hear the next-level button before the state machine");
        Assert.Equal(GameState.MainMenu, world.State);
    }

    [Fact]
    public void Retry_ReportsTheFailedLevel_BeforeTheStateMachineReloadsIt()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var world = OnTheMenu(host);
        StartRun(host, world);
        PlayerLoseCondition.PlayerDiedEvent.Raise();
        Assert.Equal(GameState.LevelFailed, world.State);

        bool reportedAtLoad = false;
        int indexAtLoad = -1;
        LevelManagerBase.LevelLoadedEvent.Add(_ =>
        {
            reportedAtLoad = IndexOf(log, "Analytics event: Fail 0") >= 0;
            indexAtLoad = world.Variables.LevelIndex.Value;
        });
        LevelFailedUI.RetryButtonClickedEvent.Raise();

        Assert.True(reportedAtLoad, "the failed level 0 is reported before it is loaded again");
        Assert.True(IndexOf(log, "Analytics event: Fail 0") < IndexOf(log, "Retry level button clicked"),
            "the analytics hear the retry button before the state machine");
        Assert.Equal(0, indexAtLoad);
        Assert.Equal(GameState.MainMenu, world.State);
    }

    [Fact]
    public void ALevelLoad_IsTakenInByTheAccountingAnalyticsProgressAndRunner_BeforeTheStateMachineShowsTheMenu()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var world = OnTheMenu(host);
        StartRun(host, world);
        host.Step(30);
        Settings.SetInt("CollectablesCount", 42);
        var progress = world.Scene.FindFirstObjectByType<LevelProgress>()!;
        progress.levelLength = 0f;
        world.Player.path = null;
        int starts = CountOf(log, "Analytics event: Start 0");

        int totalAtMenu = -1, startsAtMenu = -1;
        float lengthAtMenu = -1f;
        bool trackAtMenu = false;
        GameStateManagerBase.GameStateChangedEvent.Add(change =>
        {
            if (change.New != GameState.MainMenu) return;
            totalAtMenu = world.Variables.CoinTotal.Value;
            startsAtMenu = CountOf(log, "Analytics event: Start 0");
            lengthAtMenu = progress.levelLength;
            trackAtMenu = world.Player.path is not null;
        });
        world.Levels.LoadLevel();

        Assert.True(totalAtMenu == 42, $"the accounting reads the stored total before the menu shows; it held {totalAtMenu}");
        Assert.True(startsAtMenu == starts + 1, "the analytics report the level's start before the menu shows");
        Assert.True(lengthAtMenu > 0f, "the level progress takes the new finish before the menu shows");
        Assert.True(trackAtMenu, "the runner holds the new level's track before the menu shows");
    }

    private static int CountOf(LogCapture log, string line)
    {
        int n = 0;
        foreach (var l in log.Lines)
            if (l.Contains(line, StringComparison.Ordinal)) n++;
        return n;
    }
}
