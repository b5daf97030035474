namespace CoinTower.Game.Data;

/// <summary>
/// An authored choice of an int or a float variable, with a range that remaps its value to 0..1 (for
/// progress bars and sliders). Embedded in components; copied, not shared, when they are cloned.
/// </summary>
public class NumericVariableWrapper
{
    public VariableType type;
    public IntVariable? intVariable;
    public FloatVariable? floatVariable;
    public float rangeStart;
    public float rangeEnd = 1f;

    public bool IsInt => type == VariableType.Int;

    /// <summary>The float variable's value, or the int variable's value as a float; the chosen variable must be set.</summary>
    public float Value_Raw => IsInt
        ? Require(intVariable, nameof(intVariable)).Value
        : Require(floatVariable, nameof(floatVariable)).Value;

    /// <summary>(<see cref="Value_Raw"/> − <see cref="rangeStart"/>) / (<see cref="rangeEnd"/> − <see cref="rangeStart"/>), clamped to 0..1; 0 when the ends are equal.</summary>
    public float Value_Remapped
    {
        get
        {
            float span = rangeEnd - rangeStart;
            if (span == 0f) return 0f;
            return Math.Clamp((Value_Raw - rangeStart) / span, 0f, 1f);
        }
    }

    private static T Require<T>(T? variable, string field) where T : class
        => variable ?? throw new InvalidOperationException($"The numeric variable wrapper has no {field} set.");
}
