namespace CoinTower.Game.Data;

/// <summary>A shared list of 32-bit integers.</summary>
public class ListOfInt : ScriptableList<int>
{
}
