namespace CoinTower.Plugins.Splines;

/// <summary>
/// A path whose pieces are cubic Bézier curves shaped by explicit tangent handles at every waypoint. The
/// handles are mirrored, so the curve is smooth through each waypoint. Roll is interpolated smoothly.
/// </summary>
public sealed class TangentPath : SplinePath
{
    /// <summary>The control points, in order. Replace the array or call <see cref="SplinePath.InvalidateDistanceCache"/> after editing it.</summary>
    public TangentWaypoint[] waypoints = Array.Empty<TangentWaypoint>();

    public override int WaypointCount => waypoints?.Length ?? 0;

    protected override object? WaypointStore => waypoints;

    public override System.Numerics.Vector3 GetWaypointLocalPosition(int index) => waypoints[index].position;

    public override float GetWaypointRoll(int index) => waypoints[index].roll;

    public override CubicSegment GetSegment(int index)
    {
        var points = waypoints;
        int last = points.Length - 1;
        var from = points[index];
        var to = points[index + 1];
        float r1 = from.roll;
        float r2 = to.roll;
        float r0 = index > 0 ? points[index - 1].roll : 2f * r1 - r2;
        float r3 = index + 2 <= last ? points[index + 2].roll : 2f * r2 - r1;
        // Bézier handles p0 + tangent and p3 − tangent are Hermite end derivatives of three times the tangent.
        return CubicSegment.FromHermite(from.position, 3f * from.tangent, to.position, 3f * to.tangent, r1, 0.5f * (r2 - r0), r2, 0.5f * (r3 - r1));
    }
}
