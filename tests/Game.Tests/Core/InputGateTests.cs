/*
 * Checks when a tap may turn MainMenu into Gameplay, by driving a whole FlowScene and reading its
 * state and recorded changes. A load opens a wait for the first tap, and the tap ends it. Taps
 * made before that load, or on an end screen, must not count.
 */
using CoinTower.Game.Core;

namespace CoinTower.Game.Tests.Core;

public class InputGateTests
{
    [Fact]
    public void The_first_tap_after_a_load_starts_the_run_within_one_frame_and_later_taps_do_nothing()
    {
        using var flow = new FlowScene().Start();
        int detected = 0;
        // The handler is added before the first tap, so a count of 1 after three taps shows that
        // the later two raised nothing.
        InputManager.FirstInputDetectedEvent.Add(() => detected++);

        flow.TapToStart();
        Assert.Equal(GameState.Gameplay, flow.State);

        flow.TapToStart();
        flow.TapToStart();
        Assert.Equal(1, detected);
        Assert.Single(flow.Listener.Changes, c => c.New == GameState.Gameplay);
    }

    [Fact]
    public void A_tap_made_before_the_load_is_forgotten()
    {
        using var flow = new FlowScene().Start().DriveTo(GameState.LevelFailed);

        flow.TapToStart(); // on the level-failed screen, before the retry
        Game.UI.LevelFailedUI.RaiseRetryButtonClicked();
        flow.Host.Step(5);

        Assert.Equal(GameState.MainMenu, flow.State);
        flow.TapToStart();
        Assert.Equal(GameState.Gameplay, flow.State);
    }

    [Fact]
    public void A_tap_on_the_end_screen_does_not_start_the_next_run()
    {
        using var flow = new FlowScene().Start().DriveTo(GameState.LevelComplete);

        flow.TapToStart();
        flow.Host.Step(3);

        Assert.Equal(GameState.LevelComplete, flow.State);
    }

    /// <summary>
    /// Start performs one load and LoadLevel a second, so two waits are open. Both end on one tap,
    /// and the second reports Gameplay to Gameplay.
    /// </summary>
    [Fact]
    public void Two_loads_before_the_tap_leave_two_waits_that_end_on_the_same_tap()
    {
        using var flow = new FlowScene().Start();
        flow.LevelManager.LoadLevel();
        int before = flow.Listener.Changes.Count;

        flow.TapToStart();

        Assert.Equal(
            new[] { new GameStateChange(GameState.MainMenu, GameState.Gameplay), new GameStateChange(GameState.Gameplay, GameState.Gameplay) },
            flow.Listener.Changes.Skip(before));
    }
}
