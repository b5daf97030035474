using System.Reflection;

namespace CoinTower.Engine.Session;

/// <summary>
/// One game session: everything static that the engine and the game keep starts fresh when a new one
/// begins. Reset methods are found by <see cref="ResetOnNewSessionAttribute"/>; closed generic types
/// (whose statics exist once per type argument) register a reset action the first time they are used.
/// </summary>
public static class GameSession
{
    private static readonly object Gate = new();
    private static readonly List<Action> GenericResets = new();
    private static readonly List<MethodInfo> Discovered = new();
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>How many sessions have started in this process; handy for caches keyed by session.</summary>
    public static int Number { get; private set; }

    /// <summary>Registers a reset for state that reflection cannot find (statics of a closed generic type).</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Gate) GenericResets.Add(reset);
    }

    /// <summary>Runs every static reset of the loaded CoinTower assemblies.</summary>
    public static void ResetStatics()
    {
        List<Action> generic;
        lock (Gate)
        {
            DiscoverNewAssemblies();
            generic = new List<Action>(GenericResets);
        }
        foreach (var method in Discovered.ToArray()) method.Invoke(null, null);
        foreach (var reset in generic) reset();
        Number++;
    }

    /// <summary>Every reset method, for tests that check nothing static escapes the reset.</summary>
    public static IReadOnlyList<MethodInfo> DiscoveredResets
    {
        get
        {
            lock (Gate)
            {
                DiscoverNewAssemblies();
                return Discovered.ToArray();
            }
        }
    }

    private static void DiscoverNewAssemblies()
    {
        foreach (var assembly in CoinTowerAssemblies())
        {
            if (!Scanned.Add(assembly)) continue;
            foreach (var type in SafeTypes(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.GetCustomAttribute<ResetOnNewSessionAttribute>() is null) continue;
                    if (method.GetParameters().Length != 0)
                        throw new InvalidOperationException($"{type.FullName}.{method.Name}: a session reset method takes no parameters.");
                    Discovered.Add(method);
                }
            }
        }
    }

    /// <summary>The loaded assemblies that belong to the game (their names start with "CoinTower.").</summary>
    public static IEnumerable<Assembly> CoinTowerAssemblies()
    {
        // Referenced game assemblies may not be loaded yet; pull in the ones the entry assembly names.
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null)
        {
            foreach (var name in entry.GetReferencedAssemblies())
            {
                if (name.Name is not null && name.Name.StartsWith("CoinTower.", StringComparison.Ordinal))
                {
                    try { Assembly.Load(name); } catch (IOException) { }
                }
            }
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name;
            if (name is not null && name.StartsWith("CoinTower.", StringComparison.Ordinal) && !name.EndsWith(".Tests", StringComparison.Ordinal))
                yield return assembly;
        }
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }
}
