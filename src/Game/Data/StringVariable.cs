namespace CoinTower.Game.Data;

/// <summary>A shared text variable; compared by content.</summary>
public class StringVariable : VariableBase<string>
{
    public StringVariable() => value = string.Empty;
}
