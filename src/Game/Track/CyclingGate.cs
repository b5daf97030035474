using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Track;

/// <summary>
/// A gate panel whose operation changes on a period by the level's clock (for example x2, then -10, then +5,
/// then x2 again): each value shows for <see cref="period"/> seconds, its label and its colour (gain or loss)
/// with it. The panel's <see cref="Multiplier"/> always holds the value shown, so the column takes the value
/// the player saw as it passed. Changes the panel in its late tick, only when the value changes.
/// </summary>
public sealed class CyclingGate : Behaviour
{
    /// <summary>The panel whose operation changes.</summary>
    public Multiplier? gate;

    /// <summary>The operations in turn (same length each); the first shows when the clock reads 0 with no phase.</summary>
    public MathOperation[] types = System.Array.Empty<MathOperation>();
    public int[] adds = System.Array.Empty<int>();
    public float[] factors = System.Array.Empty<float>();

    /// <summary>Seconds each value shows; at least 0.1.</summary>
    public float period = 1.5f;

    /// <summary>Where in the cycle of values the gate is when the clock reads 0, as a fraction of the whole cycle (0 to 1).</summary>
    public float phase;

    /// <summary>The slab whose material shows gain or loss, and the two materials.</summary>
    public MeshRenderer? slab;
    public Material? gainMaterial;
    public Material? lossMaterial;

    private int _shown = -1;

    /// <summary>Which value shows <paramref name="seconds"/> into the run, for <paramref name="count"/> values.</summary>
    public static int IndexAt(int count, float period, float phase, float seconds)
    {
        if (count <= 0) return -1;
        double step = seconds / Math.Max(0.1, period) + (double)phase * count;
        int index = (int)Math.Floor(step) % count;
        return index < 0 ? index + count : index;
    }

    /// <summary>The value's index at the current clock.</summary>
    public int Shown => _shown;

    /// <summary>Shows the value of <paramref name="seconds"/> into the run (writing the panel only when it changes).</summary>
    public void ShowAt(float seconds)
    {
        int count = Math.Min(types.Length, Math.Min(adds.Length, factors.Length));
        int index = IndexAt(count, period, phase, seconds);
        if (index < 0 || index == _shown || gate is null) return;
        _shown = index;
        gate.type = types[index];
        gate.toAdd = adds[index];
        gate.toMultiplyBy = factors[index];
        gate.OnValidate();
        bool gain = Operation.IsGain(types[index], adds[index], factors[index]);
        if (slab is not null && (gain ? gainMaterial : lossMaterial) is { } material) slab.SharedMaterial = material;
    }

    protected override void Awake() => ShowAt(0f);

    protected override void LateUpdate() => ShowAt(LevelClock.Now);
}
