using System.Numerics;

namespace CoinTower.Plugins.Splines;

/// <summary>
/// A path that passes through every waypoint on a centripetal Catmull-Rom curve: no loops or cusps however
/// unevenly the waypoints are spaced, and a straight run-in and run-out at the two ends. Roll is
/// interpolated smoothly between the waypoints' rolls.
/// </summary>
public sealed class SmoothPath : SplinePath
{
    /// <summary>The control points, in order. Replace the array or call <see cref="SplinePath.InvalidateDistanceCache"/> after editing it.</summary>
    public Waypoint[] waypoints = Array.Empty<Waypoint>();

    public override int WaypointCount => waypoints?.Length ?? 0;

    protected override object? WaypointStore => waypoints;

    public override Vector3 GetWaypointLocalPosition(int index) => waypoints[index].position;

    public override float GetWaypointRoll(int index) => waypoints[index].roll;

    public override CubicSegment GetSegment(int index)
    {
        var points = waypoints;
        int last = points.Length - 1;
        var p1 = points[index].position;
        var p2 = points[index + 1].position;
        // Past either end the curve continues in a straight line: the missing neighbour is mirrored.
        var p0 = index > 0 ? points[index - 1].position : 2f * p1 - p2;
        var p3 = index + 2 <= last ? points[index + 2].position : 2f * p2 - p1;

        float r1 = points[index].roll;
        float r2 = points[index + 1].roll;
        float r0 = index > 0 ? points[index - 1].roll : 2f * r1 - r2;
        float r3 = index + 2 <= last ? points[index + 2].roll : 2f * r2 - r1;

        // Two waypoints in the same place: the piece between them stays on that point.
        if (Vector3.DistanceSquared(p1, p2) < 1e-12f) return CubicSegment.FromHermite(p1, Vector3.Zero, p2, Vector3.Zero, r1, 0f, r2, 0f);

        // Centripetal knots: each interval is the square root of its chord length.
        float d01 = Knot(p0, p1);
        float d12 = Knot(p1, p2);
        float d23 = Knot(p2, p3);
        var m1 = d12 * ((p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12);
        var m2 = d12 * ((p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23);
        return CubicSegment.FromHermite(p1, m1, p2, m2, r1, 0.5f * (r2 - r0), r2, 0.5f * (r3 - r1));
    }

    private static float Knot(Vector3 a, Vector3 b)
    {
        float interval = MathF.Sqrt(Vector3.Distance(a, b));
        // Coincident points would divide by zero; a unit interval keeps the piece finite (a point).
        return interval < 1e-4f ? 1f : interval;
    }
}
