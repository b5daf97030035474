namespace CoinTower.Game.Stack;

/// <summary>Multiplies by <see cref="value"/>, rounding to the nearest count (halves to the even neighbour); a product beyond the 32-bit range stops at its end.</summary>
public class CoinOperation_Multiply : CoinOperation
{
    public float value;

    public override int PerformOperation(int currentAmount)
    {
        double rounded = Math.Round((double)value * currentAmount, MidpointRounding.ToEven);
        return double.IsNaN(rounded) ? 0 : rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }
}
