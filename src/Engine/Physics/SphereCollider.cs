using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace CoinTower.Engine.Physics;

/// <summary>A sphere collider: <see cref="Center"/> in local space and a <see cref="Radius"/> scaled by the largest world scale component.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    [Authored] private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => SetMeasure(ref _radius, value);
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var s = t.LossyScale;
            float r = MathF.Abs(_radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z);
            return new Bounds { Center = WorldCenter, Extents = new Vector3(r) };
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated, List<RigidBodyShape> output)
    {
        float r = Positive(MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
        var center = PlacedCenter(position, rotation, scale);
        output.Add(new ColliderShape(this, new SphereShape(r), JitterMath.ToJ(center), JitterMath.ToMatrix(rotation)));
    }
}
