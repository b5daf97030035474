using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// Something on the track that changes the coin count when the player collects it: it adds a whole number
/// of coins (possibly negative) or multiplies the count by a factor. <see cref="Perform"/> works out the new
/// count and plays the operation's particles; the coin stack applies the result.
/// </summary>
public abstract class Operation : Behaviour
{
    /// <summary>False: a factor below 1 never takes a single remaining coin.</summary>
    public const bool NEGATIVE_MULTIPLICATION_CAN_KILL = false;

    /// <summary>Add or multiply.</summary>
    public MathOperation type;

    /// <summary>Coins added when <see cref="type"/> is <see cref="MathOperation.Add"/>; may be negative.</summary>
    public int toAdd;

    /// <summary>Factor when <see cref="type"/> is <see cref="MathOperation.Multiply"/>.</summary>
    public float toMultiplyBy = 1f;

    /// <summary>Whether collecting this fires its own animator trigger instead of the count's reactions.</summary>
    public bool animatorTrigger;

    /// <summary>The animator trigger fired when <see cref="animatorTrigger"/> is set and this is not blank.</summary>
    public string trigger = string.Empty;

#pragma warning disable IDE1006 // The game's data and the inspectors know these by these names.
    public bool isAdd => type == MathOperation.Add;

    public bool isMultiply => type == MathOperation.Multiply;

    /// <summary>A factor of 0, flagged while authoring: it empties any stack of two coins or more.</summary>
    public bool divisionByZero => type == MathOperation.Multiply && toMultiplyBy == 0f;
#pragma warning restore IDE1006

    /// <summary>
    /// The count after this operation on <paramref name="currentAmount"/> coins (see
    /// <see cref="Apply(MathOperation, int, float, int)"/>), playing the operation's particles unless it
    /// changed nothing by its nature: a factor of 1 (or not a number), or a factor below 1 on a single coin.
    /// </summary>
    public int Perform(int currentAmount)
    {
        int result = Apply(type, toAdd, toMultiplyBy, currentAmount);
        bool playsParticles = type == MathOperation.Add
            || toMultiplyBy > 1f
            || (toMultiplyBy < 1f && (NEGATIVE_MULTIPLICATION_CAN_KILL || currentAmount != 1));
        if (playsParticles) DoParticles((currentAmount, result));
        return result;
    }

    /// <summary>Whether an operation gains coins on a typical count (the panel's colour): additions above 0, factors above 1.</summary>
    public static bool IsGain(MathOperation type, int toAdd, float factor)
        => type == MathOperation.Add ? toAdd > 0 : factor > 1f;

    /// <summary>
    /// The coin count after an operation of <paramref name="type"/> on <paramref name="count"/> coins, with
    /// nothing played: the one rule the coin stack counts by and the autopilot forecasts with. Adding sums
    /// <paramref name="toAdd"/>; a <paramref name="factor"/> above 1 rounds up, below 1 rounds down, except
    /// that a single coin always survives a factor below 1; a factor of 1 (or not a number) changes nothing.
    /// The factor counts as the decimal it was written as (×1.1 on 10 coins is 11, not 12), and a result
    /// beyond the 32-bit range stops at its end instead of wrapping round.
    /// </summary>
    public static int Apply(MathOperation type, int toAdd, float factor, int count)
    {
        if (type == MathOperation.Add) return Saturate((long)count + toAdd);
        if (factor > 1f) return Multiply(factor, count, roundUp: true);
        if (factor < 1f)
        {
            int result = Multiply(factor, count, roundUp: false);
            return !NEGATIVE_MULTIPLICATION_CAN_KILL && count == 1 ? Math.Max(1, result) : result;
        }
        return count;
    }

    /// <summary>
    /// The count after <paramref name="coins"/> are taken off <paramref name="count"/>, as an obstacle knocks
    /// them off the column: never below 0 (an emptied column) and never beyond the 32-bit range.
    /// </summary>
    public static int TakeOff(int count, int coins) => Math.Max(0, Saturate((long)count - coins));

    /// <summary>Plays the operation's particles for a count change from before to after.</summary>
    public abstract void DoParticles((int before, int after) info);

    /// <summary>m × c rounded up or down to a whole count, clamped into the 32-bit range.</summary>
    internal static int Multiply(float m, int c, bool roundUp)
    {
        if (c == 0) return 0;
        // Decimal arithmetic on the factor's written form keeps 1.1 × 10 at 11; factors too large for it
        // saturate the count anyway.
        if (MathF.Abs(m) < 1e9f)
        {
            decimal product = (decimal)m * c;
            decimal rounded = roundUp ? decimal.Ceiling(product) : decimal.Floor(product);
            return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
        }
        double p = (double)m * c;
        double r = roundUp ? Math.Ceiling(p) : Math.Floor(p);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    internal static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
