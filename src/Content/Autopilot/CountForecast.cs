using CoinTower.Game.Stack;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// What a pick-up, a gate panel or an obstacle will do to the column's count, worked out ahead without
/// touching the game: the same rules the coin stack applies (sums and products stop at the 32-bit ends, a
/// factor above 1 rounds up and below 1 rounds down, a single coin survives a factor below 1, an obstacle
/// takes the coins below its top). A count of 0 or less is an emptied column: the run is over.
/// </summary>
public static class CountForecast
{
    /// <summary>The count after an operation of <paramref name="type"/> on <paramref name="count"/> coins.</summary>
    public static int Apply(MathOperation type, int toAdd, float factor, int count)
    {
        if (type == MathOperation.Add) return Saturate((long)count + toAdd);
        if (factor > 1f) return Multiply(factor, count, roundUp: true);
        if (factor < 1f)
        {
            int result = Multiply(factor, count, roundUp: false);
            return count == 1 ? Math.Max(1, result) : result;
        }
        // A factor of 1, or one that is not a number, changes nothing.
        return count;
    }

    /// <summary>The count after <paramref name="operation"/> (a pick-up or a gate panel).</summary>
    public static int Apply(Operation operation, int count)
        => Apply(operation.type, operation.toAdd, operation.toMultiplyBy, count);

    /// <summary>The count after an obstacle that knocks off <paramref name="coins"/> coins; never below 0.</summary>
    public static int KnockOff(int coins, int count) => Math.Max(0, Saturate((long)count - coins));

    private static int Multiply(float m, int c, bool roundUp)
    {
        if (c == 0) return 0;
        // The factor counts as the decimal it was written as: x1.1 on 10 coins is 11, as the stack counts it.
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

    private static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
