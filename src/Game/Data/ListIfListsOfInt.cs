namespace CoinTower.Game.Data;

/// <summary>A shared list of int-list assets.</summary>
public class ListIfListsOfInt : ScriptableList<ListOfInt>
{
}
