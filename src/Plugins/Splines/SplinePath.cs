using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;

namespace CoinTower.Plugins.Splines;

/// <summary>
/// A smooth path through waypoints placed in its object's local space; the track of a level. Positions
/// along it are given in <see cref="PositionUnits"/>: path units (0 at the first waypoint, k at waypoint k),
/// distance (arc length in world units from the start) or normalized (distance ÷ length). Positions outside
/// the path are clamped to its ends. Evaluation and unit conversion allocate nothing; a distance lookup is a
/// binary search over <see cref="resolution"/> cached samples per segment.
/// </summary>
/// <remarks>
/// The distance cache is rebuilt on first use after <see cref="InvalidateDistanceCache"/>, after the waypoint
/// array is replaced or changes length, after <see cref="resolution"/> changes, and after the object's
/// world scale or rotation changes. Editing a waypoint in place needs an explicit invalidation.
/// </remarks>
public abstract partial class SplinePath : Component
{
    /// <summary>Samples per segment between two waypoints, for the distance cache and path sampling. At least 1 is used.</summary>
    public int resolution = 20;

    /// <summary>Width of the path as drawn and as the track mesh is built, world units.</summary>
    public float width = 1f;

    /// <summary>Number of waypoints.</summary>
    public abstract int WaypointCount { get; }

    /// <summary>Smallest position in path units (always 0).</summary>
    public float MinPos => 0f;

    /// <summary>Largest position in path units: the index of the last waypoint (0 for fewer than 2).</summary>
    public float MaxPos => MathF.Max(0f, WaypointCount - 1);

    /// <summary>Local position of waypoint <paramref name="index"/>.</summary>
    public abstract Vector3 GetWaypointLocalPosition(int index);

    /// <summary>Roll of waypoint <paramref name="index"/>, degrees.</summary>
    public abstract float GetWaypointRoll(int index);

    /// <summary>
    /// The curve between waypoint <paramref name="index"/> and the next (0 ≤ index &lt; count − 1), in local
    /// space. Called while evaluating, so it must not allocate.
    /// </summary>
    public abstract CubicSegment GetSegment(int index);

    /// <summary>The object whose identity says whether the waypoints were replaced (the waypoint array).</summary>
    protected abstract object? WaypointStore { get; }

    // ---- evaluation --------------------------------------------------------------------------------------

    /// <summary>Position at <paramref name="pathUnits"/> in the path object's local space.</summary>
    public Vector3 EvaluateLocalPosition(float pathUnits)
    {
        int n = WaypointCount;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return GetWaypointLocalPosition(0);
        Locate(pathUnits, n, out int segment, out float u);
        return GetSegment(segment).Position(u);
    }

    /// <summary>Derivative of the local position with respect to path units (zero for fewer than 2 waypoints).</summary>
    public Vector3 EvaluateLocalTangent(float pathUnits)
    {
        int n = WaypointCount;
        if (n < 2) return Vector3.Zero;
        Locate(pathUnits, n, out int segment, out float u);
        return GetSegment(segment).Derivative(u);
    }

    /// <summary>Interpolated roll at <paramref name="pathUnits"/>, degrees.</summary>
    public float EvaluateRoll(float pathUnits)
    {
        int n = WaypointCount;
        if (n == 0) return 0f;
        if (n == 1) return GetWaypointRoll(0);
        Locate(pathUnits, n, out int segment, out float u);
        return GetSegment(segment).Roll(u);
    }

    /// <summary>World position at <paramref name="pathUnits"/>.</summary>
    public Vector3 EvaluatePosition(float pathUnits) => Transform.TransformPoint(EvaluateLocalPosition(pathUnits));

    /// <summary>World position at <paramref name="pos"/> measured in <paramref name="units"/>.</summary>
    public Vector3 EvaluatePositionAtUnit(float pos, PositionUnits units) => EvaluatePosition(ToPathUnits(pos, units));

    /// <summary>World tangent (derivative of the world position per path unit; not normalised) at <paramref name="pathUnits"/>.</summary>
    public Vector3 EvaluateTangent(float pathUnits) => Transform.TransformVector(EvaluateLocalTangent(pathUnits));

    public Vector3 EvaluateTangentAtUnit(float pos, PositionUnits units) => EvaluateTangent(ToPathUnits(pos, units));

    /// <summary>
    /// World rotation at <paramref name="pathUnits"/>: forward (+Z) along the tangent, up leaning toward the
    /// path object's up, then turned about forward by the interpolated roll. Where the tangent vanishes (a
    /// path of one waypoint) the object's own rotation stands in for the curve's.
    /// </summary>
    public Quaternion EvaluateOrientation(float pathUnits)
    {
        var tangent = EvaluateTangent(pathUnits);
        var frame = tangent.LengthSquared() < 1e-12f ? Transform.Rotation : MathUtil.LookRotation(tangent, Transform.Up);
        float roll = EvaluateRoll(pathUnits);
        return roll == 0f ? frame : Quaternion.Normalize(frame * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad));
    }

    public Quaternion EvaluateOrientationAtUnit(float pos, PositionUnits units) => EvaluateOrientation(ToPathUnits(pos, units));

    // ---- units -------------------------------------------------------------------------------------------

    /// <summary>Total arc length in world units.</summary>
    public float PathLength
    {
        get
        {
            EnsureDistanceCache();
            return _length;
        }
    }

    /// <summary><paramref name="pos"/> in <paramref name="units"/>, clamped to the path and expressed in path units.</summary>
    public float ToPathUnits(float pos, PositionUnits units) => units switch
    {
        PositionUnits.Distance => DistanceToPathUnits(pos),
        PositionUnits.Normalized => DistanceToPathUnits(pos * PathLength),
        _ => Math.Clamp(pos, 0f, MaxPos),
    };

    /// <summary><paramref name="pathUnits"/>, clamped to the path and expressed in <paramref name="units"/>.</summary>
    public float FromPathUnits(float pathUnits, PositionUnits units) => units switch
    {
        PositionUnits.Distance => PathUnitsToDistance(pathUnits),
        PositionUnits.Normalized => ToNormalized(PathUnitsToDistance(pathUnits)),
        _ => Math.Clamp(pathUnits, 0f, MaxPos),
    };

    /// <summary>Converts between any two kinds of units.</summary>
    public float ConvertUnits(float pos, PositionUnits from, PositionUnits to)
        => from == to ? ClampUnit(pos, from) : FromPathUnits(ToPathUnits(pos, from), to);

    /// <summary><paramref name="pos"/> clamped to the path's range in <paramref name="units"/>.</summary>
    public float ClampUnit(float pos, PositionUnits units) => units switch
    {
        PositionUnits.Distance => Math.Clamp(pos, 0f, PathLength),
        PositionUnits.Normalized => Math.Clamp(pos, 0f, 1f),
        _ => Math.Clamp(pos, 0f, MaxPos),
    };

    private float ToNormalized(float distance)
    {
        float length = PathLength;
        return length > 0f ? distance / length : 0f;
    }

    /// <summary>The segment and local parameter u (0..1) of a position in path units, clamped to the path.</summary>
    private static void Locate(float pathUnits, int count, out int segment, out float u)
    {
        float max = count - 1;
        float p = pathUnits > 0f ? (pathUnits < max ? pathUnits : max) : 0f;
        segment = (int)p;
        if (segment >= count - 1) segment = count - 2;
        u = p - segment;
    }
}
