using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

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
            if (Scanned.Add(assembly)) Discovered.AddRange(ResetsIn(assembly));
    }

    /// <summary>
    /// The session resets of <paramref name="assembly"/>: its static methods marked <see cref="ResetOnNewSessionAttribute"/>
    /// outside generic types, in the order they are declared, found in its table of attributes (loading every type and
    /// asking each method for its attributes took a good share of the game's start). An assembly whose metadata the
    /// runtime does not hold in memory is walked type by type (<see cref="ResetsByReflectionIn"/>, the same list).
    /// A marked method that takes parameters is an error.
    /// </summary>
    internal static unsafe List<MethodInfo> ResetsIn(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return ResetsByReflectionIn(assembly);
        var reader = new MetadataReader(blob, length);
        var found = new List<MethodInfo>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsResetAttribute(reader, attribute.Constructor)) continue;
            if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo method && IsReset(method)) found.Add(method);
        }
        return found;
    }

    /// <summary>The same resets as <see cref="ResetsIn"/>, found by asking every type's static methods in turn.</summary>
    internal static List<MethodInfo> ResetsByReflectionIn(Assembly assembly)
    {
        var found = new List<MethodInfo>();
        foreach (var type in SafeTypes(assembly))
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (method.IsDefined(typeof(ResetOnNewSessionAttribute), false) && IsReset(method)) found.Add(method);
        }
        return found;
    }

    private static bool IsReset(MethodInfo method)
    {
        if (method.DeclaringType is { ContainsGenericParameters: true } || !method.IsStatic) return false;
        if (method.GetParameters().Length != 0)
            throw new InvalidOperationException($"{method.DeclaringType?.FullName}.{method.Name}: a session reset method takes no parameters.");
        return true;
    }

    private static bool IsResetAttribute(MetadataReader reader, EntityHandle constructor)
    {
        StringHandle name, space;
        if (constructor.Kind == HandleKind.MethodDefinition)
        {
            var type = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
            (name, space) = (type.Name, type.Namespace);
        }
        else if (constructor.Kind == HandleKind.MemberReference
            && reader.GetMemberReference((MemberReferenceHandle)constructor).Parent is { Kind: HandleKind.TypeReference } parent)
        {
            var type = reader.GetTypeReference((TypeReferenceHandle)parent);
            (name, space) = (type.Name, type.Namespace);
        }
        else
        {
            return false;
        }
        return reader.StringComparer.Equals(name, nameof(ResetOnNewSessionAttribute))
            && reader.StringComparer.Equals(space, typeof(ResetOnNewSessionAttribute).Namespace!);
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
