namespace CoinTower.Engine.Rendering;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> (equal ends give a constant).</summary>
public struct FloatRange : IEquatable<FloatRange>
{
    /// <summary>Lowest value.</summary>
    public float Min;
    /// <summary>Highest value.</summary>
    public float Max;

    /// <summary>Values between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Always <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> in 0..1 between the ends.</summary>
    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public readonly bool Equals(FloatRange other) => Min == other.Min && Max == other.Max;
    public override readonly bool Equals(object? obj) => obj is FloatRange other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(FloatRange a, FloatRange b) => a.Equals(b);
    public static bool operator !=(FloatRange a, FloatRange b) => !a.Equals(b);
    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
