using System.Reflection;
using System.Runtime.CompilerServices;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Tests.Session;

public class StaticStateTests
{
    /// <summary>Every assembly of the game, so the check sees the statics of all of them.</summary>
    private static readonly string[] GameAssemblies =
        { "CoinTower.Engine", "CoinTower.Plugins", "CoinTower.Authoring", "CoinTower.Game", "CoinTower.Content", "CoinTower.Desktop" };

    private static class Counter<T>
    {
        public static int Value;
    }

    [Fact]
    public void EveryTypeWithMutableStatics_HasASessionReset()
    {
        var missing = new List<string>();
        foreach (var assembly in LoadGameAssemblies())
        {
            foreach (var type in assembly.GetTypes())
            {
                // The session itself counts sessions and holds the resets: it is what outlives them.
                if (type == typeof(GameSession) || IsCompilerMade(type)) continue;
                var fields = MutableStatics(type);
                if (fields.Count == 0 || HasReset(type)) continue;
                missing.Add($"{type.FullName} ({string.Join(", ", fields)})");
            }
        }

        Assert.True(missing.Count == 0,
            "These types keep static state but have no [ResetOnNewSession] method (generic types must also " +
            "register it with GameSession.RegisterReset):\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void TheCheck_FindsAutoPropertiesAndEvents_AndSkipsReadonlyAndConstants()
    {
        Assert.Equal(new[] { "Changed", "Count", "s_plain" }, MutableStatics(typeof(Unreset)).Order());
        Assert.False(HasReset(typeof(Unreset)));
        Assert.True(HasReset(typeof(Time)));
    }

    private sealed class Unreset
    {
        public const int Constant = 1;
        public static readonly List<int> Readonly = new();
        private static int s_plain;
        public static int Count { get; set; }
        public static event Action? Changed;

        public static void Touch()
        {
            s_plain++;
            Changed?.Invoke();
        }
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

    private static IEnumerable<Assembly> LoadGameAssemblies()
    {
        foreach (var name in GameAssemblies)
        {
            Assembly assembly;
            try
            {
                assembly = Assembly.Load(new AssemblyName(name));
            }
            catch (FileNotFoundException) when (name == "CoinTower.Desktop")
            {
                continue;
            }
            yield return assembly;
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>Static fields that can change: not readonly, not constant. Auto-property and event backing fields count.</summary>
    private static List<string> MutableStatics(Type type)
    {
        var names = new List<string>();
        foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (field.IsInitOnly || field.IsLiteral) continue;
            var name = field.Name;
            if (name.StartsWith('<'))
            {
                // "<Count>k__BackingField" is an auto-property's state; other compiler fields are caches.
                int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                if (end < 0) continue;
                name = name[1..end];
            }
            names.Add(name);
        }
        return names;
    }

    private static bool HasReset(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (method.IsDefined(typeof(ResetOnNewSessionAttribute), false)) return true;
        return false;
    }
}
