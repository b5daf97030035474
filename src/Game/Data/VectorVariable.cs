using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>A shared 3-component vector, read and written directly; it announces nothing.</summary>
public class VectorVariable : DataAsset
{
    public Vector3 Value;
}
