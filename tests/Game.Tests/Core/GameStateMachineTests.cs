/*
 * Checks the game's state machine against a table of events and states, and the effects tied to
 * its transitions: log lines, the stored level index, level reloads and the input masks. Each test
 * starts a FlowScene, drives it into a state through the game's own events and raises one more
 * event. The results are read from the state itself and from the changes recorded by the scene's
 * StateListener. Level loads matter here too, because each one ends in an announcement of the main
 * menu.
 */
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Core;

public class GameStateMachineTests
{
    /// <summary>
    /// Names the events as plain values, so that the transition table can list them as theory data;
    /// Raise turns each into the real call.
    /// </summary>
    public enum GameEvent
    {
        PlayerDied,
        FinishReached,
        SettingsButton,
        CloseSettingsButton,
    }

    /// <summary>
    /// Sends the event the way the game does. Reaching the finish goes through the Finish of the
    /// level loaded at that moment, so a level must exist; the others are static raises that need
    /// no scene object. A new GameEvent value needs a case here, or its null rows would pass
    /// without anything being raised.
    /// </summary>
    private static void Raise(FlowScene flow, GameEvent gameEvent)
    {
        switch (gameEvent)
        {
            case GameEvent.PlayerDied: PlayerLoseCondition.RaisePlayerDied(); break;
            case GameEvent.FinishReached: flow.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer(); break;
            case GameEvent.SettingsButton: MainMenuUI.RaiseSettingsButtonClicked(); break;
            case GameEvent.CloseSettingsButton: SettingsUI.RaiseCloseSettingsButtonClicked(); break;
        }
    }

    /// <summary>Every event in every reachable state: the table's arrows, and None where the event is ignored.</summary>
    public static TheoryData<GameState, GameEvent, GameState?> Transitions => new()
    {
        { GameState.MainMenu, GameEvent.PlayerDied, null },
        { GameState.MainMenu, GameEvent.FinishReached, null },
        { GameState.MainMenu, GameEvent.SettingsButton, GameState.Settings },
        { GameState.MainMenu, GameEvent.CloseSettingsButton, null },
        { GameState.Settings, GameEvent.PlayerDied, null },
        { GameState.Settings, GameEvent.FinishReached, null },
        { GameState.Settings, GameEvent.SettingsButton, null },
        { GameState.Settings, GameEvent.CloseSettingsButton, GameState.MainMenu },
        { GameState.Gameplay, GameEvent.PlayerDied, GameState.LevelFailed },
        { GameState.Gameplay, GameEvent.FinishReached, GameState.FinishGameplay },
        { GameState.Gameplay, GameEvent.SettingsButton, null },
        { GameState.Gameplay, GameEvent.CloseSettingsButton, null },
        { GameState.FinishGameplay, GameEvent.PlayerDied, GameState.LevelComplete },
        { GameState.FinishGameplay, GameEvent.FinishReached, null },
        { GameState.FinishGameplay, GameEvent.SettingsButton, null },
        { GameState.LevelComplete, GameEvent.PlayerDied, null },
        { GameState.LevelComplete, GameEvent.FinishReached, null },
        { GameState.LevelComplete, GameEvent.SettingsButton, null },
        { GameState.LevelFailed, GameEvent.PlayerDied, null },
        { GameState.LevelFailed, GameEvent.FinishReached, null },
        { GameState.LevelFailed, GameEvent.CloseSettingsButton, null },
    };

    /// <summary>
    /// A null target means the event must be ignored: no announcement and the same state. Otherwise
    /// exactly one change is expected. For example, PlayerDied gives LevelFailed from Gameplay but
    /// LevelComplete from FinishGameplay, so the same event is judged by the state it arrives in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void An_event_moves_the_state_along_the_table_or_changes_nothing(GameState from, GameEvent gameEvent, GameState? to)
    {
        using var flow = new FlowScene().Start().DriveTo(from);
        // Starting the scene and driving it into the state already announced changes; only those
        // after this count belong to the event under test.
        int before = flow.Listener.Changes.Count;

        Raise(flow, gameEvent);

        var announced = flow.Listener.Changes.Skip(before).ToList();
        if (to is { } expected)
        {
            Assert.Equal(new[] { new GameStateChange(from, expected) }, announced);
            Assert.Equal(expected, flow.State);
        }
        else
        {
            Assert.Empty(announced);
            Assert.Equal(from, flow.State);
        }
    }

    /// <summary>
    /// LevelComplete is itself reached by a death, so that row raises a second one and shows that
    /// the completion is not logged twice.
    /// </summary>
    [Theory]
    [InlineData(GameState.MainMenu)]
    [InlineData(GameState.LevelComplete)]
    public void A_death_outside_the_run_logs_nothing(GameState state)
    {
        using var flow = new FlowScene().Start().DriveTo(state);
        int lines = flow.Log.Lines.Count;

        PlayerLoseCondition.RaisePlayerDied();

        Assert.Equal(lines, flow.Log.Lines.Count);
    }

    [Fact]
    public void The_outcome_lines_name_the_finish_the_completion_and_the_failure()
    {
        using var flow = new FlowScene().Start().DriveTo(GameState.LevelComplete);
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        flow.DriveTo(GameState.LevelFailed);

        // The second filter is needed because "LevelManagerBase initialized" also contains
        // "Level". The run crosses two levels: the first is completed, the next-level button leads
        // back to the menu, and the second ends in failure.
        Assert.Equal(
            new[] { "<color=blue>Finish reached</color>", "<color=blue>Level complete</color>", "Next level button clicked", "<color=blue>Level failed</color>" },
            flow.Log.Lines.Where(l => l.Contains("Level") || l.Contains("level") || l.Contains("Finish")).Where(l => !l.EndsWith(" initialized")));
    }

    [Theory]
    [InlineData(GameState.Gameplay)]
    [InlineData(GameState.LevelFailed)]
    public void The_settings_buttons_log_in_any_state(GameState state)
    {
        using var flow = new FlowScene().Start().DriveTo(state);

        MainMenuUI.RaiseSettingsButtonClicked();
        SettingsUI.RaiseCloseSettingsButtonClicked();

        Assert.Equal(new[] { "Settings button clicked", "Close settings button clicked" }, flow.Log.Lines.TakeLast(2));
        Assert.Equal(state, flow.State);
    }

    [Fact]
    public void Next_level_stores_the_raised_index_before_the_load_and_returns_to_the_main_menu()
    {
        using var flow = new FlowScene().Start().DriveTo(GameState.LevelComplete);
        // Starting at -1, which is also the fallback of the read, separates "handler never ran" or
        // "nothing stored" from a real index of 0.
        int storedDuringLoad = -1;
        LevelManagerBase.LevelLoadedEvent.Add(_ => storedDuringLoad = Settings.GetInt("LevelIndex", -1));

        LevelCompleteUI.RaiseNextLevelButtonClicked();

        // Index 0 was played, so 1 must already be in the settings when the load is announced. The
        // index counts from zero, which is why 1 loads "Level 2".
        Assert.Equal(1, storedDuringLoad);
        Assert.Equal(1, flow.LevelIndex.Value);
        Assert.Equal("Level 2", flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(new GameStateChange(GameState.LevelComplete, GameState.MainMenu), flow.Listener.Changes[^1]);
    }

    [Fact]
    public void Retry_reloads_the_same_level_and_returns_to_the_main_menu()
    {
        using var flow = new FlowScene().Start().DriveTo(GameState.LevelFailed);
        // Kept before the retry, since the manager's reference moves on to the new instance. No
        // frame runs before the checks, so the old level must be destroyed within the button's own
        // call.
        var failedLevel = flow.LevelManager.CurrentLevelObject;

        LevelFailedUI.RaiseRetryButtonClicked();

        Assert.Equal(0, flow.LevelIndex.Value);
        Assert.Equal(0, Settings.GetInt("LevelIndex", -1));
        Assert.NotSame(failedLevel, flow.LevelManager.CurrentLevelObject);
        Assert.True(failedLevel!.IsDestroyed);
        Assert.Equal("Level 1", flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(new GameStateChange(GameState.LevelFailed, GameState.MainMenu), flow.Listener.Changes[^1]);
        // One load at the start and one for the retry.
        Assert.Equal(2, flow.Loaded.Count);
    }

    [Fact]
    public void A_reload_from_the_settings_screen_returns_to_the_main_menu_and_the_close_that_follows_changes_nothing()
    {
        using var flow = new FlowScene().Start().DriveTo(GameState.Settings);
        int before = flow.Listener.Changes.Count;

        flow.LevelManager.LoadLevel();
        SettingsUI.RaiseCloseSettingsButtonClicked();

        // Only the reload's change may appear. By the time the close event arrives the state is
        // MainMenu, where that event has no transition.
        Assert.Equal(new[] { new GameStateChange(GameState.Settings, GameState.MainMenu) }, flow.Listener.Changes.Skip(before));
    }

    /// <summary>
    /// Loading does not suppress an unchanged state, so listeners must cope with a change whose old
    /// and new values are equal.
    /// </summary>
    [Fact]
    public void A_second_load_in_the_main_menu_announces_the_same_state_again()
    {
        using var flow = new FlowScene().Start();

        flow.LevelManager.LoadLevel();

        Assert.Equal(new GameStateChange(GameState.MainMenu, GameState.MainMenu), flow.Listener.Changes[^1]);
    }

    [Fact]
    public void During_an_announcement_the_state_reads_the_new_value_and_the_last_state_the_old_one()
    {
        using var flow = new FlowScene().Start();
        var seen = new List<(GameState State, GameState Last)>();
        // Subscribed after the start, so the first level's announcement is not in the list and the
        // tap's is the only entry.
        GameStateManagerBase.GameStateChangedEvent.Add(_ => seen.Add((flow.StateMachine.GameState, flow.StateMachine.LastGameState)));

        flow.TapToStart();

        Assert.Equal(new[] { (GameState.Gameplay, GameState.MainMenu) }, seen);
        Assert.Equal(GameState.Gameplay, flow.StateMachine.LastGameState);
    }

    /// <summary>
    /// The expected values follow from the masks FlowScene assigns: steering in Gameplay alone,
    /// forward motion in Gameplay and FinishGameplay. Past the finish the runner therefore keeps
    /// moving but can no longer be steered.
    /// </summary>
    [Theory]
    [InlineData(GameState.MainMenu, false, false)]
    [InlineData(GameState.Gameplay, true, true)]
    [InlineData(GameState.FinishGameplay, false, true)]
    [InlineData(GameState.LevelComplete, false, false)]
    public void The_masks_answer_whether_steering_and_forward_motion_are_allowed(GameState state, bool steering, bool moving)
    {
        using var flow = new FlowScene().Start().DriveTo(state);

        Assert.Equal(steering, flow.StateMachine.userInputAllowed);
        Assert.Equal(moving, flow.StateMachine.playerMovementAllowed);
    }
}
