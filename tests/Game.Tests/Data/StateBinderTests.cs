/*
 * Checks components that react to the game state: switching objects, behaviours and colliders,
 * writing variables and running callbacks. Binders are added as parts of a FlowScene and given
 * their state mask before the scene starts, so they also hear the first change to MainMenu. The
 * tests then move the game on with DriveTo or by raising the player-died and retry events, and
 * look at the result directly afterwards. Masks combine states with a bitwise or, and a binder
 * matches when the current state is among them.
 */
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Data;

public class StateBinderTests
{
    [Fact]
    public void An_object_shown_in_both_end_states_is_off_in_the_menu_and_the_run_and_reports_each_change()
    {
        using var flow = new FlowScene(levelCount: 2);
        var binder = flow.AddPart<ActiveStateFromGameState>("End camera");
        binder.activeState = GameState.LevelComplete | GameState.LevelFailed;
        var reports = new List<bool>();
        binder.ActiveStateChangedEvent += reports.Add;
        flow.Start();
        // The binder has just switched off its own object, so it must keep listening while
        // inactive, or it could not switch the object on again later.
        Assert.False(binder.GameObject.ActiveSelf);

        flow.DriveTo(GameState.Gameplay);
        Assert.False(binder.GameObject.ActiveSelf);
        PlayerLoseCondition.RaisePlayerDied();
        Assert.True(binder.GameObject.ActiveSelf);
        LevelFailedUI.RaiseRetryButtonClicked();
        flow.DriveTo(GameState.LevelComplete);
        Assert.True(binder.GameObject.ActiveSelf);

        // One report per state change, even when the value repeats: menu, run and failure give
        // false, false, true; after the retry, menu, run, FinishGameplay and LevelComplete give
        // false, false, false, true.
        Assert.Equal(new[] { false, false, true, false, false, false, true }, reports);
    }

    [Fact]
    public void Every_matching_row_writes_in_turn_and_the_last_one_stays()
    {
        using var flow = new FlowScene(levelCount: 1);
        // -1 equals neither row's value, so the first matching row is a real change and raises the
        // event.
        var variable = new FloatVariable { value = -1f };
        var writes = new List<float>();
        variable.ValueChangedEvent += writes.Add;
        var binder = flow.AddPart<FloatVariableFromGameState>("Camera blend");
        binder.variable = variable;
        binder.settings.Add(new ValueFromState(GameState.Gameplay, 1f));
        binder.settings.Add(new ValueFromState(GameState.Gameplay | GameState.FinishGameplay, 2f));
        flow.Start();
        // Drops whatever start-up announced, so that the list holds the writes of the next
        // transition alone.
        writes.Clear();

        flow.DriveTo(GameState.Gameplay);
        // Gameplay is in both masks, so both rows write in list order and the variable ends at 2.
        // FinishGameplay matches just the second row, which writes the 2 already stored.
        Assert.Equal(new[] { 1f, 2f }, writes);
        writes.Clear();
        flow.DriveTo(GameState.FinishGameplay);

        Assert.Equal(2f, variable.Value);
        Assert.Empty(writes); // 2 again is no change
    }

    [Fact]
    public void A_menu_callback_runs_on_every_level_load_including_a_retry()
    {
        using var flow = new FlowScene(levelCount: 2);
        var binder = flow.AddPart<EventFromGameState>("Menu effects");
        binder.activeState = GameState.MainMenu;
        int runs = 0;
        binder.StateChangedCallback.AddListener(() => runs++);
        flow.Start();
        Assert.Equal(1, runs);

        flow.DriveTo(GameState.LevelFailed);
        // A retry reloads the level and enters MainMenu again, which is the second run; the states
        // passed on the way to the failure are outside the mask.
        LevelFailedUI.RaiseRetryButtonClicked();

        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_binder_destroyed_before_or_after_the_state_machine_starts_hears_no_later_change()
    {
        using var flow = new FlowScene(levelCount: 1);
        var mask = GameState.MainMenu | GameState.Gameplay | GameState.LevelFailed;
        var early = flow.AddPart<EventFromGameState>("Gone before the start");
        var late = flow.AddPart<EventFromGameState>("Gone after the start");
        early.activeState = late.activeState = mask;
        int earlyRuns = 0, lateRuns = 0;
        early.StateChangedCallback.AddListener(() => earlyRuns++);
        late.StateChangedCallback.AddListener(() => lateRuns++);

        // The scene is woken and stepped by hand instead of through Start, which leaves a gap in
        // which one binder is destroyed after activation but before the state machine's first
        // change.
        flow.Root.SetActive(true);
        EngineObject.DestroyImmediate(early.GameObject);
        flow.Host.Step();
        Assert.Equal(1, lateRuns);
        EngineObject.DestroyImmediate(late.GameObject);
        // Gameplay and the following LevelFailed are both in the mask, so a subscription left
        // behind would raise either counter.
        flow.DriveTo(GameState.Gameplay);
        PlayerLoseCondition.RaisePlayerDied();

        Assert.Equal(0, earlyRuns);
        Assert.Equal(1, lateRuns);
    }

    [Fact]
    public void Behaviours_then_colliders_are_enabled_exactly_in_the_mask()
    {
        using var flow = new FlowScene(levelCount: 1);
        var binder = flow.AddPart<EnabledStateFromGameState>("Run only");
        binder.activeState = GameState.Gameplay;
        var behaviour = flow.AddPart<LevelProgress>("Progress");
        var collider = flow.AddPart<Engine.Physics.BoxCollider>("Wall");
        binder.behaviours.Add(behaviour);
        binder.colliders.Add(collider);
        flow.Start();
        // MainMenu is outside the mask, so the first state change has already switched both off,
        // before any run begins.
        Assert.False(behaviour.Enabled);
        Assert.False(collider.Enabled);

        flow.DriveTo(GameState.Gameplay);

        Assert.True(behaviour.Enabled);
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void Auto_activation_switches_the_listed_objects_on_only_while_enabled()
    {
        using var flow = new FlowScene(levelCount: 1);
        var on = new GameObject("Kept off while authoring");
        on.SetActive(false);
        var stays = new GameObject("Stays off");
        stays.SetActive(false);
        var active = flow.AddPart<AutoActivateOnCreation>("Activator");
        active.toActivate.Add(on);
        var disabled = flow.AddPart<AutoActivateOnCreation>("Disabled activator");
        disabled.toActivate.Add(stays);
        // Disabled before the scene starts, so this activator never gets the chance to switch its
        // object on.
        disabled.Enabled = false;

        flow.Start();

        Assert.True(on.ActiveSelf);
        Assert.False(stays.ActiveSelf);
    }
}
