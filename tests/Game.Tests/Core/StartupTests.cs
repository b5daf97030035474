/*
 * Checks what happens when a FlowScene starts: the order in which managers start, how often a
 * level loads and which state changes the screens hear. Each test builds its own scene, makes its
 * adjustments before Start, and then reads the loads, log lines and changes that the scene
 * recorded. Disposing the scene ends its session, which matters because the current state machine
 * is also reached through a static Instance.
 */
using CoinTower.Game.Core;

namespace CoinTower.Game.Tests.Core;

public class StartupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whichever_manager_starts_first_the_first_level_loads_once_and_every_screen_sees_it(bool stateMachineFirst)
    {
        using var flow = new FlowScene(stateMachineFirst: stateMachineFirst);
        // Added after the scene's own listener but before Start, so it must hear the same single
        // change as that listener.
        var lateScreen = flow.AddPart<StateListener>("Screen added last");

        flow.Start();

        Assert.Single(flow.Loaded);
        Assert.Equal("Level 1", flow.LevelManager.CurrentLevelObject!.Name);
        var first = new GameStateChange(GameState.None, GameState.MainMenu);
        Assert.Equal(new[] { first }, flow.Listener.Changes);
        Assert.Equal(new[] { first }, lateScreen.Changes);

        // Three more frames would reveal a second load requested by whichever manager started
        // later.
        flow.Host.Step(3);
        Assert.Single(flow.Loaded);
    }

    [Theory]
    [InlineData(true, new[] { "GameStateManagerBase initialized", "InputManager initialized", "ReinitializationManager initialized", "LevelManagerBase initialized" })]
    [InlineData(false, new[] { "InputManager initialized", "ReinitializationManager initialized", "LevelManagerBase initialized", "GameStateManagerBase initialized" })]
    public void Each_manager_announces_itself_once_in_start_order(bool stateMachineFirst, string[] expected)
    {
        // The flag only moves GameStateManagerBase from last to first; the other three keep their
        // order among themselves.
        using var flow = new FlowScene(stateMachineFirst: stateMachineFirst).Start();
        flow.Host.Step(2);

        Assert.Equal(expected, flow.Log.Lines.Where(l => l.EndsWith(" initialized")));
    }

    [Fact]
    public void Before_the_first_level_load_the_state_is_None_and_both_masks_allow_it()
    {
        using var flow = new FlowScene();
        flow.LevelManager.Enabled = false; // keeps the level manager from starting, so no level loads
        // 30 differs from the expected 60, so the final assertion can pass only if starting the
        // scene sets the frame rate.
        Engine.Timing.Time.TargetFrameRate = 30;
        flow.Start();

        Assert.Empty(flow.Loaded);
        Assert.Equal(GameState.None, flow.State);
        Assert.True(flow.StateMachine.userInputAllowed);
        Assert.True(flow.StateMachine.playerMovementAllowed);
        Assert.Equal(60, Engine.Timing.Time.TargetFrameRate);
    }

    [Fact]
    public void A_new_session_drops_the_last_sessions_listeners_and_managers()
    {
        StateListener oldScreen;
        List<Level> oldLoads;
        // The first session must be disposed before the second is built; its listener and load
        // list are kept outside the block to be inspected afterwards.
        using (var first = new FlowScene().Start())
        {
            oldScreen = first.Listener;
            oldLoads = first.Loaded;
        }

        using var second = new FlowScene().Start();
        second.TapToStart();

        // One entry each means the second session's load and its two state changes did not reach
        // the old objects.
        Assert.Single(oldScreen.Changes);
        Assert.Single(oldLoads);
        Assert.Same(second.StateMachine, GameStateManagerBase.Instance);
        Assert.Equal(new[] { GameState.MainMenu, GameState.Gameplay }, second.Listener.Changes.Select(c => c.New));
    }
}
