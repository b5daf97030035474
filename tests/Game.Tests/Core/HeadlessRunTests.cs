/*
 * Plays one continuous session over two levels, completing the first and failing then retrying the
 * second. It then compares the whole log and the whole sequence of states, so an extra, missing or
 * reordered entry anywhere fails the test.
 */
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Core;

public class HeadlessRunTests
{
    [Fact]
    public void Two_levels_played_headless_start_on_a_tap_and_log_the_start_up_and_the_outcomes_in_order()
    {
        using var flow = new FlowScene(levelCount: 2).Start();
        flow.Host.Step(30); // half a second idling in the menu
        Assert.Equal(GameState.MainMenu, flow.State);

        flow.TapToStart();
        Assert.Equal(GameState.Gameplay, flow.State);
        flow.Host.Step(60);
        flow.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
        flow.Host.Step(30);
        // The finish was reached before this death, so it completes the level; the later one comes
        // straight after the tap and fails it.
        PlayerLoseCondition.RaisePlayerDied();
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        flow.Host.Step();
        Assert.Equal("Level 2", flow.LevelManager.CurrentLevelObject!.Name);

        flow.TapToStart();
        PlayerLoseCondition.RaisePlayerDied();
        LevelFailedUI.RaiseRetryButtonClicked();
        flow.Host.Step();

        // The initialisation lines follow the order in which FlowScene adds its managers.
        Assert.Equal(new[]
        {
            "GameStateManagerBase initialized",
            "InputManager initialized",
            "ReinitializationManager initialized",
            "LevelManagerBase initialized",
            "<color=blue>Finish reached</color>",
            "<color=blue>Level complete</color>",
            "Next level button clicked",
            "<color=blue>Level failed</color>",
            "Retry level button clicked",
        }, flow.Log.Lines);
        Assert.Equal(new[]
        {
            GameState.MainMenu, GameState.Gameplay, GameState.FinishGameplay, GameState.LevelComplete,
            GameState.MainMenu, GameState.Gameplay, GameState.LevelFailed, GameState.MainMenu,
        }, flow.Listener.Changes.Select(c => c.New));
        Assert.Equal(GameState.MainMenu, flow.State);
        Assert.Equal("Level 2", flow.LevelManager.CurrentLevelObject!.Name);
        // Still 1, because a retry reloads without raising the index. The three loads are the
        // start, the next level and the retry.
        Assert.Equal(1, Settings.GetInt("LevelIndex"));
        Assert.Equal(3, flow.Loaded.Count);
    }
}
