namespace CoinTower.Game.Data;

/// <summary>A shared 32-bit float variable.</summary>
public class FloatVariable : VariableBase<float>
{
}
