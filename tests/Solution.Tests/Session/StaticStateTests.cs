using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;

namespace CoinTower.Solution.Tests.Session;

/// <summary>
/// Nothing static outlives a session: every type with a static that can change has a session reset, and every
/// static collection that gathers a session's things (ragdolls, recorded analytics, loaded assets) is emptied by it.
/// </summary>
public class StaticStateTests
{
    /// <summary>Every assembly of the game, so the check sees the statics of all of them.</summary>
    private static readonly string[] GameAssemblies =
        { "CoinTower.Engine", "CoinTower.Plugins", "CoinTower.Authoring", "CoinTower.Game", "CoinTower.Content", "CoinTower.Editor", "CoinTower.Desktop", "CoinTower.Author" };

    /// <summary>Static collections that are the same in every session, each with the reason it may keep its entries.</summary>
    private static readonly Dictionary<string, string> KeptOverSessions = new()
    {
        ["CoinTower.Engine.Scenes.Cloner.HoldsReferences"] = "what reflection found about a type; types do not change",
        ["CoinTower.Engine.Scenes.Cloner.RecordFields"] = "what reflection found about a type; types do not change",
        ["CoinTower.Engine.Scenes.CallbackMasks.Cache"] = "what reflection found about a type; types do not change",
        ["CoinTower.Engine.Scenes.AuthoredFields.Cache"] = "what reflection found about a type; types do not change",
        ["CoinTower.Engine.Physics.PhysicsCallbacks.Cache"] = "what reflection found about a type; types do not change",
        ["CoinTower.Engine.Rendering.ShaderProperty.Ids"] = "a property's id is handed out once per process and cached by callers",
        ["CoinTower.Engine.Rendering.ShaderProperty.Names"] = "a property's id is handed out once per process and cached by callers",
        ["CoinTower.Engine.Diagnostics.Log.Captures"] = "a test's log capture may span the session it starts",
        ["CoinTower.Plugins.Analytics.AnalyticsReports.s_unwritten"] = "reports still waiting for the disk belong to the record, not the session",
        ["CoinTower.Game.Character.IKControlDescription.GoalToHint"] = "a fixed table of the body: which hint bends each limb",
        ["CoinTower.Game.UI.UIManagerBase.NoBlends"] = "the shared empty list of blends; nothing adds to it",
    };

    [Fact]
    public void EveryTypeWithMutableStatics_HasASessionReset()
    {
        var missing = new List<string>();
        foreach (var type in GameTypes())
        {
            var fields = MutableStatics(type);
            if (fields.Count == 0 || HasReset(type)) continue;
            missing.Add($"{type.FullName} ({string.Join(", ", fields)})");
        }

        Assert.True(missing.Count == 0,
            "These types keep static state but have no [ResetOnNewSession] method (generic types must also " +
            "register it with GameSession.RegisterReset):\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void EveryStaticCollection_IsEmptiedByTheSessionReset()
    {
        var collections = GameTypes().SelectMany(StaticCollections)
            .Where(field => !KeptOverSessions.ContainsKey(FullName(field))).ToList();
        var withoutReset = collections.Where(field => !HasReset(field.DeclaringType!)).Select(FullName).ToList();
        Assert.True(withoutReset.Count == 0,
            "These static collections belong to types with no [ResetOnNewSession] method:\n  " + string.Join("\n  ", withoutReset));

        // Put one entry into each collection, as a session would, and let a new session begin.
        var unfilled = collections.Where(field => !TryAddOne(field.GetValue(null)!)).Select(FullName).ToList();
        Assert.True(unfilled.Count == 0, "The check cannot put an entry into:\n  " + string.Join("\n  ", unfilled));
        GameSession.ResetStatics();

        var kept = collections.Where(field => Count(field.GetValue(null)!) != 0).Select(FullName).ToList();
        Assert.True(kept.Count == 0,
            "A new session still finds entries in these static collections (empty them in the type's session reset, " +
            "or list them as kept over sessions with the reason):\n  " + string.Join("\n  ", kept));
    }

    [Fact]
    public void TheSession_FindsEveryStaticResetOfEveryGameAssembly_InTheOrderTheyAreDeclared()
    {
        var expected = new List<string>();
        foreach (var name in GameAssemblies)
        {
            foreach (var type in Assembly.Load(new AssemblyName(name)).GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (method.IsDefined(typeof(ResetOnNewSessionAttribute), false)) expected.Add(FullName(method));
            }
        }
        var order = GameAssemblies.ToList();

        var found = GameSession.DiscoveredResets.Where(m => order.Contains(m.DeclaringType!.Assembly.GetName().Name!))
            .OrderBy(m => order.IndexOf(m.DeclaringType!.Assembly.GetName().Name!)).Select(FullName).ToList();

        Assert.True(expected.Count > 20, $"the walk found only {expected.Count} reset methods; the check would prove little");
        Assert.True(expected.SequenceEqual(found),
            "The session's resets differ from those a walk over every type finds.\n  missing: " + string.Join(", ", expected.Except(found))
            + "\n  extra: " + string.Join(", ", found.Except(expected)) + "\n  (or the same methods in another order)");
    }

    [Fact]
    public void TheCheck_FindsAutoPropertiesEventsAndCollections_AndSkipsOtherReadonlyAndConstants()
    {
        Assert.Equal(new[] { "Changed", "Count", "s_plain" }, MutableStatics(typeof(Unreset)).Order());
        Assert.Equal(new[] { "Readonly" }, StaticCollections(typeof(Unreset)).Select(f => f.Name));
        Assert.False(HasReset(typeof(Unreset)));
        Assert.True(HasReset(typeof(Time)));

        // Every listed exception still names a real collection, so the list cannot outlive what it excuses.
        var all = GameTypes().SelectMany(StaticCollections).Select(FullName).ToHashSet();
        Assert.All(KeptOverSessions.Keys, name => Assert.Contains(name, all));
    }

    [Theory]
    [InlineData(typeof(List<string>))]
    [InlineData(typeof(HashSet<int>))]
    [InlineData(typeof(Queue<Version>))]
    [InlineData(typeof(Dictionary<string, Version>))]
    [InlineData(typeof(Dictionary<int, float>))]
    public void TheCheck_CanPutAnEntryIntoEachKindOfCollection(Type collectionType)
    {
        var collection = Activator.CreateInstance(collectionType)!;
        Assert.True(TryAddOne(collection));
        Assert.Equal(1, Count(collection));
    }

    private sealed class Unreset
    {
        public const int Constant = 1;
        public static readonly List<int> Readonly = new();
        public static readonly int[] FixedTable = { 1, 2 };
        public static readonly string Text = "text";
        private static int s_plain;
        public static int Count { get; set; }
        public static event Action? Changed;

        public static void Touch()
        {
            s_plain++;
            Changed?.Invoke();
        }
    }

    private static IEnumerable<Type> GameTypes()
    {
        foreach (var name in GameAssemblies)
        {
            foreach (var type in Assembly.Load(new AssemblyName(name)).GetTypes())
            {
                // The session itself counts sessions and holds the resets: it is what outlives them.
                if (type == typeof(GameSession) || IsCompilerMade(type) || type.ContainsGenericParameters) continue;
                yield return type;
            }
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static string FullName(FieldInfo field) => $"{field.DeclaringType!.FullName}.{field.Name}";

    private static FieldInfo[] StaticFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    /// <summary>Static fields that can change: not readonly, not constant. Auto-property and event backing fields count.</summary>
    private static List<string> MutableStatics(Type type)
    {
        var names = new List<string>();
        foreach (var field in StaticFields(type))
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

    /// <summary>
    /// Readonly static fields holding a collection that can grow (lists, sets, queues, dictionaries): the field
    /// cannot change, but what it holds can. Arrays are fixed tables and are left out.
    /// </summary>
    private static IEnumerable<FieldInfo> StaticCollections(Type type) =>
        StaticFields(type).Where(field => field.IsInitOnly && !field.FieldType.IsArray && !field.Name.StartsWith('<')
                                          && IsGrowable(field.FieldType));

    private static bool IsGrowable(Type type) =>
        typeof(ICollection).IsAssignableFrom(type)
        || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    private static int Count(object collection) => ((IEnumerable)collection).Cast<object?>().Count();

    private static bool HasReset(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (method.IsDefined(typeof(ResetOnNewSessionAttribute), false)) return true;
        return false;
    }

    /// <summary>Adds one made-up entry (an unconstructed object for a class) through the collection's Add or Enqueue.</summary>
    private static bool TryAddOne(object collection)
    {
        var type = collection.GetType();
        foreach (var name in new[] { "Add", "Enqueue", "Push" })
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (method.Name != name) continue;
                var parameters = method.GetParameters();
                if (parameters.Length is 0 or > 2) continue;
                method.Invoke(collection, parameters.Select(p => MadeUp(p.ParameterType)).ToArray());
                return true;
            }
        }
        return false;
    }

    private static object? MadeUp(Type type)
    {
        if (type == typeof(string)) return "left over from the last session";
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (type.IsInterface || type.IsAbstract) return null;
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static string FullName(MethodInfo method) => $"{method.DeclaringType!.FullName}.{method.Name}";
}
