namespace CoinTower.Game.Data;

/// <summary>A shared flag variable.</summary>
public class BoolVariable : VariableBase<bool>
{
}
