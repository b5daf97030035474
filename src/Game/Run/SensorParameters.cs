using System.Numerics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>The shape of a <see cref="Sensor"/>'s box, shared by every sensor that uses it.</summary>
public class SensorParameters : DataAsset
{
    /// <summary>Physics layers the box detects.</summary>
    public LayerMask layerMask;

    /// <summary>Full size of the box along its own axes, world units (the owner's scale does not apply).</summary>
    public Vector3 size;

    /// <summary>Centre of the box in the owner's local space (moved, turned and scaled with the owner).</summary>
    public Vector3 center;

    /// <summary>Rotation of the box relative to the owner.</summary>
    public Quaternion rotationOffset = Quaternion.Identity;
}
