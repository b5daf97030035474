using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>Every frame tick puts its object at a vector variable's position plus <see cref="offset"/> (world space).</summary>
public class PositionFromVectorVariable : Behaviour
{
    public VectorVariable? position;
    public Vector3 offset;

    protected override void Update()
    {
        if (position is not null) Transform.Position = position.Value + offset;
    }
}
