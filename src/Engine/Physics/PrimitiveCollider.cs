using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Physics;

/// <summary>
/// A collider of one simple shape (box, sphere, capsule) placed at <see cref="Center"/> in the object's
/// local space. Changing any of its measures rebuilds the shape before the next query or physics step, and
/// only when the value really changed.
/// </summary>
public abstract class PrimitiveCollider : Collider
{
    [Authored] private Vector3 _center;

    private protected PrimitiveCollider()
    {
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetMeasure(ref _center, value);
    }

    /// <summary>
    /// Stores a new measure of the shape and marks the shape for rebuilding when it differs. A measure set to
    /// the value it already has (NaN included) leaves the built shape alone.
    /// </summary>
    private protected void SetMeasure<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeChanged();
    }

    /// <summary>The centre in world space, where the bounds sit.</summary>
    private protected Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>The centre in the body's frame for a shape built at this pose and scale.</summary>
    private protected Vector3 PlacedCenter(Vector3 position, Quaternion rotation, Vector3 scale)
        => position + Vector3.Transform(_center * scale, rotation);
}
