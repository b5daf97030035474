using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace CoinTower.Engine.Physics;

/// <summary>
/// A capsule collider: a segment along one local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z) with
/// rounded ends. <see cref="Height"/> is the full length including both caps; a height below twice the
/// radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    [Authored] private float _radius = 0.5f;
    [Authored] private float _height = 2f;
    [Authored] private int _direction = 1;

    /// <summary>Radius in local units, scaled by the larger of the two world scale components across the axis.</summary>
    public float Radius
    {
        get => _radius;
        set => SetMeasure(ref _radius, value);
    }

    /// <summary>Full length along the axis including both caps, in local units.</summary>
    public float Height
    {
        get => _height;
        set => SetMeasure(ref _height, value);
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2u) throw new ArgumentOutOfRangeException(nameof(value), value, "The capsule's axis is 0 (X), 1 (Y) or 2 (Z).");
            SetMeasure(ref _direction, value);
        }
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            Measure(t.LossyScale, out float radius, out float halfSegment);
            var axis = t.TransformDirection(Axis(_direction)) * halfSegment;
            var center = WorldCenter;
            return new Bounds { Center = center, Extents = Vector3.Abs(axis) + new Vector3(radius) };
        }
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated, List<RigidBodyShape> output)
    {
        Measure(scale, out float radius, out float halfSegment);
        var shape = new CapsuleShape(Positive(radius), halfSegment * 2f);
        // Jitter2's capsule lies along its local Y; turn it onto the chosen axis.
        var axisTurn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var center = PlacedCenter(position, rotation, scale);
        output.Add(new ColliderShape(this, shape, JitterMath.ToJ(center), JitterMath.ToMatrix(rotation * axisTurn)));
    }

    private void Measure(Vector3 scale, out float radius, out float halfSegment)
    {
        var s = Vector3.Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MaxAbs(s.Y, s.Z), 2 => MaxAbs(s.X, s.Y), _ => MaxAbs(s.X, s.Z) };
        radius = MathF.Abs(_radius) * across;
        halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
    }

    private static Vector3 Axis(int direction) => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
}
