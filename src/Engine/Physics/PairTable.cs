using System.Reflection;
using Jitter2;

namespace CoinTower.Engine.Physics;

/// <summary>
/// Keeps the table of candidate pairs in Jitter2's broadphase small. Jitter2 walks every slot of that table on
/// every step and never lets it hold fewer than 16384 slots, although a scene of the game has a few dozen pairs
/// (the broadphase pairs nothing that could not touch): the walk was the largest single cost of a headless step. The table is resized (through Jitter2's own
/// resize, which rehashes every pair) to <see cref="SmallSize"/> slots when the world is made and whenever it
/// has grown past that and emptied again; Jitter2 still grows it as before when pairs fill half of it. Jitter2
/// 2.13's table is not public: if its shape is not found, the table is left alone and steps as before.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Slots kept while the pairs fit loosely.</summary>
    internal const int SmallSize = 128;

    private static readonly FieldInfo? PairsField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInvoker? Resize = ResizeMethod();
    private static readonly object SmallSizeArgument = SmallSize;

    private readonly World _world;
    private readonly object? _pairs;

    public PairTable(World world)
    {
        _world = world;
        if (Resize is not null) _pairs = PairsField!.GetValue(world.DynamicTree);
        Trim();
    }

    /// <summary>Shrinks the table back to <see cref="SmallSize"/> slots when it is larger and an eighth of that would hold its pairs.</summary>
    public void Trim()
    {
        if (_pairs is null) return;
        var (slots, count) = _world.DynamicTree.HashSetInfo;
        if (slots <= SmallSize || count * 8 > SmallSize) return;
        Resize!.Invoke(_pairs, SmallSizeArgument);
    }

    private static MethodInvoker? ResizeMethod()
    {
        var method = PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
        return method is null || method.ReturnType != typeof(void) ? null : MethodInvoker.Create(method);
    }
}
