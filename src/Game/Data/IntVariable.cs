namespace CoinTower.Game.Data;

/// <summary>A shared 32-bit signed integer variable.</summary>
public class IntVariable : VariableBase<int>
{
}
