using System.Reflection;
using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Tests.Stack;

/// <summary>
/// Rebuilding the run's parts (destroying them and building them again in the same session) leaves no handler of
/// the old parts on any of the game's static events or on the old column's own event, so nothing destroyed hears
/// the new run.
/// </summary>
public class SceneRebuildTests
{
    private sealed class Parts
    {
        public Parts(StackScene scene)
        {
            Counter = scene.AddPart<ClimbedStairsCounter>("Stairs counter");
            Counter.output = Climbed;
            Total = scene.AddPart<CollectablesManager>("Collectables");
            Total.collectedTotal = new IntVariable { Name = "Coin total" };
            Total.stackCoinsCount = scene.Count;
            Total.stairsClimbed = Climbed;
            Total.atFinish = new IntVariable { Name = "At finish" };
            Lose = scene.AddPart<PlayerLoseCondition>("Lose condition");
            Lose.stack = scene.Stack;
            Lose.animatedDeath = AnimatedDeath;
            Tracker = scene.AddPart<TopOfStackTracker>("Tracker");
            Tracker.stack = scene.Stack;
        }

        public ClimbedStairsCounter Counter { get; }
        public CollectablesManager Total { get; }
        public PlayerLoseCondition Lose { get; }
        public TopOfStackTracker Tracker { get; }
        public IntVariable Climbed { get; } = new() { Name = "Stairs climbed" };
        public BoolVariable AnimatedDeath { get; } = new() { Name = "Animated death" };
    }

    [Fact]
    public void After_the_run_s_parts_are_destroyed_no_old_part_listens_and_the_old_column_no_longer_hears_the_gates()
    {
        using var scene = new StackScene(initialActiveCount: 6, withFlow: true);
        var parts = new Parts(scene);
        scene.Start();
        scene.Flow!.DriveTo(GameState.FinishGameplay);
        var oldParts = new Behaviour[] { scene.Stack, parts.Counter, parts.Total, parts.Lose };
        Assert.All(oldParts, part => Assert.Contains(part, Listeners()));
        Assert.Contains(parts.Tracker, ListenersOf(scene.Stack));
        var reinitialization = ReinitializationManager.Instance!;
        int registered = reinitialization.RegisteredCount;

        // The run's parts go (the flow's managers stay for the session).
        EngineObject.DestroyImmediate(scene.Player);
        foreach (var part in oldParts.Append(parts.Tracker).Skip(1)) EngineObject.DestroyImmediate(part.GameObject);
        Assert.All(oldParts, part => Assert.True(part.IsDestroyed));
        // The column, the stairs counter and the lose condition are reset on each level load: none stays on that list.
        Assert.Equal(registered - 3, reinitialization.RegisteredCount);

        Assert.DoesNotContain(Listeners(), target => target is EngineObject { IsDestroyed: true });
        Assert.Empty(ListenersOf(scene.Stack));

        // The next scene's gate and obstacle events reach none of the old parts.
        int deaths = 0;
        PlayerLoseCondition.PlayerDiedEvent.Add(() => deaths++);
        new GameObject("Gate").AddComponent<Multiplier>().OnCollected();
        Raise(typeof(CoinStack_Jellified), nameof(CoinStack_Jellified.HeightBasedObstacleCollisionEvent), 6, 0);
        Raise(typeof(EndOfFinishStairs), nameof(EndOfFinishStairs.PlayerReachedEvent));
        Assert.Equal(6, scene.Stack.targetCount);
        Assert.Equal(0, parts.Climbed.Value);
        Assert.False(parts.AnimatedDeath.Value);
        Assert.Equal(0, deaths);
    }

    /// <summary>Every object listening to a static event of a game type.</summary>
    private static List<object> Listeners()
    {
        var targets = new List<object>();
        foreach (var type in typeof(CoinStack_Jellified).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var property in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (EventOf(property) is { } staticEvent)
                    targets.AddRange(HandlersOf(staticEvent).Select(h => h.Target).OfType<object>());
            }
        }
        return targets;
    }

    /// <summary>The static event a property holds, or null when it holds something else.</summary>
    private static object? EventOf(PropertyInfo property)
    {
        for (var t = property.PropertyType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(StaticEventBase<>)) return property.GetValue(null);
        return null;
    }

    private static IEnumerable<Delegate> HandlersOf(object staticEvent)
        => (IEnumerable<Delegate>)staticEvent.GetType().GetProperty(nameof(StaticEvent.Subscribers))!.GetValue(staticEvent)!;

    private static List<object> ListenersOf(CoinStack_Jellified stack)
    {
        var field = typeof(CoinStack_Jellified).GetField(nameof(CoinStack_Jellified.StackTopmostTransformChangedEvent), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return field.GetValue(stack) is Delegate handlers ? handlers.GetInvocationList().Select(h => h.Target).OfType<object>().ToList() : new List<object>();
    }

    private static void Raise(Type type, string name, params object[] args)
    {
        object staticEvent = type.GetProperty(name, BindingFlags.Static | BindingFlags.Public)!.GetValue(null)!;
        staticEvent.GetType().GetMethod(nameof(StaticEvent.Raise))!.Invoke(staticEvent, args);
    }
}
