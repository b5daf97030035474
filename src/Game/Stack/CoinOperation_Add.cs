namespace CoinTower.Game.Stack;

/// <summary>Adds <see cref="value"/> coins; a sum beyond the 32-bit range stops at its end.</summary>
public class CoinOperation_Add : CoinOperation
{
    public int value;

    public override int PerformOperation(int currentAmount) => Operation.Saturate((long)currentAmount + value);
}
