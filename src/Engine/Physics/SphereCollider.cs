using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace CoinTower.Engine.Physics;

/// <summary>A sphere collider: <see cref="Center"/> in local space and a <see cref="Radius"/> scaled by the largest world scale component.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] private Vector3 _center;
    [Authored] private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var s = t.LossyScale;
            float r = MathF.Abs(_radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z);
            return new Bounds { Center = t.TransformPoint(_center), Extents = new Vector3(r) };
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated, List<RigidBodyShape> output)
    {
        float r = Positive(MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
        var center = position + Vector3.Transform(_center * scale, rotation);
        output.Add(new ColliderShape(this, new SphereShape(r), JitterMath.ToJ(center), JitterMath.ToMatrix(rotation)));
    }
}
