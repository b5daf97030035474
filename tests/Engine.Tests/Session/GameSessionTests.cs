using System.Reflection;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Tests.Session;

// The scan that every static of every game assembly has a reset lives in tests/Solution.Tests, which sees them all.
public class GameSessionTests
{
    private static class Counter<T>
    {
        public static int Value;
    }

    // What an assembly's resets are made of: marked static methods, and what looks like one but is not.
    private static class Fixtures
    {
        public static class First
        {
            [ResetOnNewSession] public static void Reset() { }
            public static void NotMarked() { }
            [ResetOnNewSession] public static void Another() { }
        }

        public static class OfAGenericType<T>
        {
            [ResetOnNewSession] public static void Reset() { }
        }

        public sealed class OnAnInstance
        {
            [ResetOnNewSession] public void Reset() => GC.KeepAlive(this);
        }

        public static class MarkedByALookAlike
        {
            [LookAlikes.ResetOnNewSession] public static void Reset() { }
        }

        public static class Second
        {
            [ResetOnNewSession] public static void Reset() { }
        }
    }

    private static class LookAlikes
    {
        [AttributeUsage(AttributeTargets.Method)]
        public sealed class ResetOnNewSessionAttribute : Attribute;
    }

    private static List<string> FixtureResets(List<MethodInfo> resets)
        => resets.Where(m => m.DeclaringType?.DeclaringType == typeof(Fixtures)).Select(m => $"{m.DeclaringType!.Name}.{m.Name}").ToList();

    [Fact]
    public void AnAssemblysResets_AreItsMarkedStaticMethodsOutsideGenericTypes_InOrder_FromItsAttributeTableAsFromAWalk()
    {
        var assembly = typeof(GameSessionTests).Assembly;

        var fromTable = FixtureResets(GameSession.ResetsIn(assembly));
        var fromWalk = FixtureResets(GameSession.ResetsByReflectionIn(assembly));

        Assert.Equal(new[] { "First.Reset", "First.Another", "Second.Reset" }, fromTable);
        Assert.Equal(fromTable, fromWalk);
    }

    [Fact]
    public void ResetStatics_PutsTheEnginesStaticsBack_AndRunsRegisteredResets()
    {
        GameSession.RegisterReset(static () => Counter<int>.Value = 0);
        using (var host = new HeadlessHost())
        {
            Time.Scale = 0.5f;
            Time.TargetFrameRate = 30;
            host.Step(3);
            Settings.SetInt("LevelIndex", 9);
            ResourceStore.Register("Levels/Level 1", GameObject.CreateTemplate("Level 1"));
            Counter<int>.Value = 5;
        }
        int session = GameSession.Number;

        GameSession.ResetStatics();

        Assert.Equal(session + 1, GameSession.Number);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.False(Settings.HasKey("LevelIndex"));
        Assert.False(ResourceStore.IsLoaded("Levels/Level 1"));
        Assert.Equal(0, Counter<int>.Value);
    }
}
