using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace CoinTower.Engine.Physics;

/// <summary>A box collider: <see cref="Center"/> and full <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    [Authored] private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box along the object's local axes (negative components count as positive).</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetMeasure(ref _size, value);
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
            return new Bounds { Center = WorldCenter, Extents = JitterMath.RotatedExtents(half, t.Rotation) };
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated, List<RigidBodyShape> output)
    {
        var shape = new BoxShape(JitterMath.ToJ(Positive(_size * scale)));
        var center = PlacedCenter(position, rotation, scale);
        output.Add(new ColliderShape(this, shape, JitterMath.ToJ(center), JitterMath.ToMatrix(rotation)));
    }
}
