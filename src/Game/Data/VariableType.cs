namespace CoinTower.Game.Data;

/// <summary>Which kind of numeric variable a wrapper or a text binder uses.</summary>
public enum VariableType
{
    Int = 0,
    Float = 1,
}
