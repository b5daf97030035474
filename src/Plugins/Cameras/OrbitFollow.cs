using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;

namespace CoinTower.Plugins.Cameras;

/// <summary>
/// The body of a <see cref="CameraView"/> on the same object: it places the camera at
/// <see cref="FollowOffset"/> from the camera's follow target, in a frame turned about the world vertical by
/// the target's heading (with <see cref="OrbitBinding.LockToTargetHeading"/>) plus the horizontal axis value
/// <see cref="XAxis"/> in degrees. Turning the axis swings the camera round the target at the offset's
/// distance. The camera approaches that place with per-axis damping (seconds; x sideways, y up, z along the
/// frame's forward) and follows the target's heading with <see cref="HeadingDamping"/>. Disabled, the camera
/// stays where it is.
/// </summary>
public sealed class OrbitFollow : Behaviour
{
    [Authored] private Vector3 _followOffset = new(0f, 4f, -8f);
    [Authored] private OrbitBinding _binding = OrbitBinding.LockToTargetHeading;
    [Authored] private Vector3 _damping = new(0.25f, 0.25f, 0.25f);
    [Authored] private float _headingDamping = 0.4f;
    [Authored] private AxisState _xAxis = new();

    private float _heading;
    private bool _hasHeading;

    /// <summary>The camera's place relative to the target in the orbit frame, world units (x right, y up, z forward; behind is −z).</summary>
    public Vector3 FollowOffset
    {
        get => _followOffset;
        set => _followOffset = value;
    }

    /// <summary>Whether the orbit frame turns with the target's heading or stays on the world axes.</summary>
    public OrbitBinding Binding
    {
        get => _binding;
        set => _binding = value;
    }

    /// <summary>Seconds to cover 99 % of the way to the desired place, per axis of the orbit frame; 0 follows rigidly.</summary>
    public Vector3 Damping
    {
        get => _damping;
        set => _damping = Vector3.Max(value, Vector3.Zero);
    }

    /// <summary>Seconds to cover 99 % of a change of the target's heading; 0 turns with it at once.</summary>
    public float HeadingDamping
    {
        get => _headingDamping;
        set => _headingDamping = MathF.Max(0f, value);
    }

    /// <summary>The horizontal orbit angle in degrees, wrapped into −180..180 by default.</summary>
    public AxisState XAxis => _xAxis;

    /// <summary>The heading (degrees about the world vertical, 0 = +Z, 90 = +X) the orbit frame is turned by now, before the axis value.</summary>
    public float Heading => _heading;

    /// <summary>The target's heading: its forward flattened onto the ground, in degrees; <paramref name="fallback"/> when it looks straight up or down.</summary>
    public static float HeadingOf(Transform target, float fallback)
    {
        var forward = target.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return fallback;
        return MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>The rotation of the orbit frame for a heading in degrees: the heading plus the axis value, about the world vertical.</summary>
    public Quaternion OrbitRotation(float heading) => MathUtil.Euler(0f, heading + _xAxis.Value, 0f);

    /// <summary>Where the camera would be, undamped, for the target's current place and heading.</summary>
    public Vector3 DesiredPosition(Transform target)
    {
        float heading = _binding == OrbitBinding.WorldSpace ? 0f : HeadingOf(target, _heading);
        return target.Position + Vector3.Transform(_followOffset, OrbitRotation(heading));
    }

    /// <summary>
    /// The camera's position after <paramref name="deltaTime"/> seconds, moving from <paramref name="current"/>
    /// towards the place at the offset. With <paramref name="snap"/> it goes there at once (a camera going live).
    /// </summary>
    public Vector3 Place(Transform target, Vector3 current, float deltaTime, bool snap)
    {
        float targetHeading = _binding == OrbitBinding.WorldSpace ? 0f : HeadingOf(target, _hasHeading ? _heading : 0f);
        if (snap || !_hasHeading) _heading = targetHeading;
        else _heading = WrapAngle(_heading + Damper.Damp(MathUtil.DeltaAngle(_heading, targetHeading), _headingDamping, deltaTime));
        _hasHeading = true;

        var frame = OrbitRotation(_heading);
        var desired = target.Position + Vector3.Transform(_followOffset, frame);
        if (snap) return desired;

        // Damp in the orbit frame, so sideways sway and lag along the run can be tuned apart.
        var gap = Vector3.Transform(desired - current, Quaternion.Conjugate(frame));
        gap = new Vector3(
            Damper.Damp(gap.X, _damping.X, deltaTime),
            Damper.Damp(gap.Y, _damping.Y, deltaTime),
            Damper.Damp(gap.Z, _damping.Z, deltaTime));
        return current + Vector3.Transform(gap, frame);
    }

    /// <summary>Forgets the followed heading, so the next placement takes the target's heading at once.</summary>
    public void ForgetHeading() => _hasHeading = false;

    private static float WrapAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
