using System.Collections.Concurrent;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// Numbers for material property names ("_BaseColor", "_EmissionColor"), so per-frame code can set
/// properties without comparing strings. Ids are positive, and a name keeps its id for the life of the
/// process (across game sessions too: it is a name table, not game state), so an id may be cached anywhere.
/// </summary>
public static class ShaderProperty
{
    /// <summary>The base (albedo) colour, multiplied with the texture and vertex colours.</summary>
    public const string BaseColorName = "_BaseColor";

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public const string EmissionColorName = "_EmissionColor";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly List<string> Names = new() { string.Empty };

    /// <summary>The id of <see cref="BaseColorName"/>.</summary>
    public static int BaseColor { get; } = ToId(BaseColorName);

    /// <summary>The id of <see cref="EmissionColorName"/>.</summary>
    public static int EmissionColor { get; } = ToId(EmissionColorName);

    /// <summary>The id for a property name: the same name always gives the same id, never 0.</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out int id)) return id;
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out id)) return id;
            Names.Add(name);
            id = Names.Count - 1;
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name an id was made from, or null for an id no name has.</summary>
    public static string? NameOf(int id)
    {
        lock (Gate) return id > 0 && id < Names.Count ? Names[id] : null;
    }
}
