namespace CoinTower.Game.Data;

/// <summary>A shared list of strings.</summary>
public class ListOfString : ScriptableList<string>
{
}
