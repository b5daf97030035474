using CoinTower.Engine.Session;

namespace CoinTower.Engine.Physics;

/// <summary>
/// The 32 physics layers of a session: their names and which pairs of layers collide. Layer 0 is
/// "Default"; the game names the others it uses. Every pair collides until the game says otherwise. The
/// matrix decides solid contacts and trigger overlaps; queries use their own layer mask instead.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>How many layers there are.</summary>
    public const int Count = 32;

    /// <summary>Name of layer 0.</summary>
    public const string DefaultName = "Default";

    private static readonly string[] s_names = new string[Count];
    private static readonly int[] s_collides = new int[Count];
    private static int s_forLooksOnly;

    static PhysicsLayers() => Reset();

    /// <summary>The name of <paramref name="layer"/>, or an empty string for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>Names <paramref name="layer"/> (1..31; layer 0 stays "Default"). An empty name clears it.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        if (layer == 0) throw new ArgumentException("Layer 0 is always \"Default\".", nameof(layer));
        name ??= string.Empty;
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"Layer {existing} is already named \"{name}\".", nameof(name));
        s_names[layer] = name;
    }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> touch and trigger each other.</summary>
    public static bool Collide(int a, int b) => (uint)a < Count && (uint)b < Count && (s_collides[a] & (1 << b)) != 0;

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> collide (both ways). Takes effect in the next step.</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= Count) throw new ArgumentOutOfRangeException(nameof(a), a, "Layers are numbered 0 to 31.");
        if ((uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(b), b, "Layers are numbered 0 to 31.");
        if (collide)
        {
            s_collides[a] |= 1 << b;
            s_collides[b] |= 1 << a;
        }
        else
        {
            s_collides[a] &= ~(1 << b);
            s_collides[b] &= ~(1 << a);
        }
    }

    /// <summary>
    /// True when the bodies on <paramref name="layer"/> are there for the picture alone: no game rule reads where
    /// they go or what they touch (coins knocked off the column, say). A world that draws nothing may leave their
    /// contacts out (<see cref="PhysicsWorld.LooksOnlyBodiesCollide"/>). No layer is marked until the game says so.
    /// </summary>
    public static bool IsForLooksOnly(int layer) => (uint)layer < Count && (s_forLooksOnly & (1 << layer)) != 0;

    /// <summary>Marks <paramref name="layer"/> as holding bodies for the picture alone, or clears the mark. Takes effect in the next step.</summary>
    public static void SetForLooksOnly(int layer, bool looksOnly)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        if (looksOnly) s_forLooksOnly |= 1 << layer;
        else s_forLooksOnly &= ~(1 << layer);
    }

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public static LayerMask CollisionMask(int layer) => (uint)layer < Count ? new LayerMask(s_collides[layer]) : LayerMask.None;

    [ResetOnNewSession]
    internal static void Reset()
    {
        for (int i = 0; i < Count; i++)
        {
            s_names[i] = string.Empty;
            s_collides[i] = -1;
        }
        s_forLooksOnly = 0;
        s_names[0] = DefaultName;
    }
}
