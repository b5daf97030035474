/*
 * Checks that ReinitializationManager calls Initialize on its registered components after a load,
 * once the level has been announced. Components register themselves when they come alive under a
 * manager, and destroyed ones drop out. Resettable records what it sees during the call; Chained
 * changes the registrations while the manager is walking them.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Tests.Core;

/// <summary>Counts its reinitialisations and notes what it finds when one happens.</summary>
public sealed class Resettable : ReinitializedOnLevelLoad
{
    [Runtime] public int Initialized;
    [Runtime] public GameState StateSeen;
    /// <summary>
    /// Starts at -1 so that "not called yet" differs from "called before any level was announced",
    /// which would read 0.
    /// </summary>
    [Runtime] public int LevelsAnnouncedSeen = -1;
    [Runtime] public FlowScene? Flow;

    public override void Initialize()
    {
        Initialized++;
        // Without a flow the component just counts its calls, which is enough for tests that use a
        // bare host or put it on a template.
        if (Flow is null) return;
        StateSeen = Flow.State;
        LevelsAnnouncedSeen = Flow.Loaded.Count;
    }
}

public class ReinitializationTests
{
    [Fact]
    public void Every_registrant_is_reset_once_per_load_after_the_level_is_announced()
    {
        using var flow = new FlowScene();
        var player = flow.AddPart<Resettable>("Player");
        player.Flow = flow;

        flow.Start();
        Assert.Equal(1, player.Initialized);
        Assert.Equal(GameState.MainMenu, player.StateSeen);
        Assert.Equal(1, player.LevelsAnnouncedSeen);

        // The player is registered already, so this second call must not add another entry; a
        // duplicate would bring the count to 3 on the next load.
        player.Register();
        flow.LevelManager.LoadLevel();
        Assert.Equal(2, player.Initialized);
        Assert.Equal(1, flow.Reinitialization.RegisteredCount);
    }

    [Fact]
    public void A_registrant_destroyed_with_the_previous_level_is_not_called_on_the_next_load()
    {
        using var flow = new FlowScene();
        // Both levels carry their own Resettable, so after the change one has gone and one has
        // arrived, and the registered count is still 1. The first keeps its count of 1 because the
        // next load no longer reaches it.
        foreach (var level in new[] { "Level 1", "Level 2" })
        {
            var template = flow.MakeLevelTemplate(level, 100f);
            template.AddComponent<Resettable>();
            Engine.Resources.ResourceStore.Register("Levels/" + level, template);
        }
        flow.Start();
        var first = flow.CurrentLevel.GetComponent<Resettable>()!;
        Assert.Equal(1, first.Initialized);

        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();

        Assert.Equal(1, first.Initialized);
        Assert.Equal(1, flow.CurrentLevel.GetComponent<Resettable>()!.Initialized);
        Assert.Equal(1, flow.Reinitialization.RegisteredCount);
    }

    /// <summary>
    /// Register and Unregister look for a manager and must accept finding none, so a component can
    /// live in a scene without one.
    /// </summary>
    [Fact]
    public void Without_a_manager_registration_does_nothing()
    {
        using var host = new HeadlessHost();
        var component = new GameObject("Player").AddComponent<Resettable>();

        component.Register();
        component.Unregister();

        Assert.Null(ReinitializationManager.Instance);
        Assert.Equal(0, component.Initialized);
    }

    [Fact]
    public void A_component_registered_during_the_walk_waits_for_the_next_load_and_one_unregistered_is_skipped()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Reinitialization").AddComponent<ReinitializationManager>();
        var late = new GameObject("Late").AddComponent<Resettable>();
        // Coming alive registered this component, so it is taken out again to make its
        // registration during the walk a new one.
        manager.Unregister(late);
        var a = new GameObject("A").AddComponent<Chained>();
        var b = new GameObject("B").AddComponent<Chained>();
        a.Other = b;
        b.Other = a;
        a.Late = b.Late = late;

        manager.OnLevelLoaded();

        Assert.Equal(1, a.Initialized + b.Initialized); // whichever ran first unregistered the other
        Assert.Equal(0, late.Initialized);
        // On the second walk the survivor unregisters a component that is already out and
        // registers one that is already in; neither may cause an error or a second call, so the
        // late component is initialised once.
        manager.OnLevelLoaded();
        Assert.Equal(1, late.Initialized);
    }

    public sealed class Chained : ReinitializedOnLevelLoad
    {
        [Runtime] public int Initialized;
        [Runtime] public Chained? Other;
        [Runtime] public Resettable? Late;

        public override void Initialize()
        {
            // Other and Late must be set before the walk, as they are used without a null check.
            Initialized++;
            Other!.Unregister();
            Late!.Register();
        }
    }
}
