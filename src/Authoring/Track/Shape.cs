using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Track;

/// <summary>
/// A custom cross-section for the path mesh builder, shared between builders: points in the slice plane
/// (x along the path's right, y along its up, metres), in the order the ring is joined.
/// </summary>
public sealed class Shape : DataAsset
{
    public List<Vector2> points = new();
}
