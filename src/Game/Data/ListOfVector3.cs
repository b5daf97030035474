using System.Numerics;

namespace CoinTower.Game.Data;

/// <summary>A shared list of 3-component vectors.</summary>
public class ListOfVector3 : ScriptableList<Vector3>
{
}
