using System.Numerics;
using CoinTower.Engine;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Track;

/// <summary>
/// Helpers over the track path for level authoring and the track mesh: count, read, insert and move
/// waypoints, sample the path into a polyline, build a path from points, and find where the path crosses a
/// plane. Waypoint operations let a bad index fail with the array's own index error.
/// </summary>
public static class SplinePathExtensions
{
    /// <summary>Waypoints of a smooth path or of a tangent path; any other kind of path is not supported.</summary>
    public static int GetWaypointCount(this SplinePath path) => path switch
    {
        SmoothPath smooth => smooth.waypoints?.Length ?? 0,
        TangentPath tangent => tangent.waypoints?.Length ?? 0,
        _ => throw new NotImplementedException($"Counting the waypoints of a {path.GetType().Name} is not implemented."),
    };

    /// <summary>The waypoint's local position converted to world space by the path's transform.</summary>
    public static Vector3 GetWaypointInWorldSpace(this SmoothPath path, int index)
        => path.Transform.TransformPoint(path.waypoints[index].position);

    /// <summary>Moves a waypoint within the path's local space, keeping its roll.</summary>
    public static void SetWaypointLocalPosition(this SmoothPath path, int index, Vector3 localPosition)
    {
        path.waypoints[index].position = localPosition;
        path.InvalidateDistanceCache();
    }

    /// <summary>Replaces the waypoint at <paramref name="index"/> by one at world <paramref name="position"/> with roll 0.</summary>
    public static void RepositionWaypointAtIndex(this SmoothPath path, Vector3 position, int index)
    {
        var copy = (Waypoint[])path.waypoints.Clone();
        copy[index] = new Waypoint(path.Transform.InverseTransformPoint(position), 0f);
        path.waypoints = copy;
        path.InvalidateDistanceCache();
    }

    /// <summary>Inserts a waypoint at world <paramref name="position"/> with roll 0 before the one at <paramref name="index"/> (or at the end).</summary>
    public static void InsertWaypointAtIndex(this SmoothPath path, Vector3 position, int index)
    {
        var list = new List<Waypoint>(path.waypoints);
        list.Insert(index, new Waypoint(path.Transform.InverseTransformPoint(position), 0f));
        path.waypoints = list.ToArray();
        path.InvalidateDistanceCache();
    }

    /// <summary>Replaces every waypoint by the world points in order, each with roll 0.</summary>
    public static void CreatePathFromPoints(this SmoothPath path, IReadOnlyList<Vector3> worldPoints)
    {
        var waypoints = new Waypoint[worldPoints.Count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = new Waypoint(path.Transform.InverseTransformPoint(worldPoints[i]), 0f);
        path.waypoints = waypoints;
        path.InvalidateDistanceCache();
    }

    /// <summary>
    /// Samples the path at every 1/resolution path unit into <paramref name="pathPoints"/> (world positions,
    /// (n − 1) · resolution + 1 of them) and the chord lengths between consecutive samples into
    /// <paramref name="segmentsLengths"/> (one fewer). Both lists are cleared first.
    /// </summary>
    public static void CachePathPoints(this SplinePath path, List<Vector3> pathPoints, List<float> segmentsLengths)
    {
        pathPoints.Clear();
        segmentsLengths.Clear();
        int resolution = path.resolution;
        int steps = (path.GetWaypointCount() - 1) * resolution;
        var previous = path.EvaluatePosition(0f);
        pathPoints.Add(previous);
        if (steps < 1) return;
        float step = 1f / resolution;
        for (int i = 1; i <= steps; i++)
        {
            var point = path.EvaluatePosition(step * i);
            pathPoints.Add(point);
            segmentsLengths.Add(Vector3.Distance(previous, point));
            previous = point;
        }
    }

    /// <summary>
    /// Where the path first crosses the plane through <paramref name="pointOnPlane"/> with normal
    /// <paramref name="planeNormal"/>, walking the sampled polyline from the start, with the arc-length
    /// distance of that crossing; the zero vector and a distance of 0 when it never does. A path of two
    /// waypoints or fewer is taken as the straight line between its ends.
    /// </summary>
    /// <remarks>
    /// Each piece of the polyline counts only where the plane actually cuts it (strictly after its start,
    /// up to its end). Letting a piece's ray run on past its end would report a far crossing with the
    /// distance of that first piece's end: a plane 15 m along a straight track would come back 2.5 m along.
    /// </remarks>
    public static Vector3 GetPointOnPath(this SplinePath path, Vector3 pointOnPlane, Vector3 planeNormal, out float travelledDistance)
    {
        int count = path.GetWaypointCount();
        var normal = MathUtil.NormalizedOrZero(planeNormal);
        if (count > 2)
        {
            int resolution = path.resolution;
            int steps = (count - 1) * resolution;
            float step = 1f / resolution;
            var previous = path.EvaluatePosition(0f);
            for (int k = 1; k <= steps; k++)
            {
                var next = path.EvaluatePosition(step * k);
                if (Crosses(previous, next, pointOnPlane, normal, out var hit, out float fraction))
                {
                    float pathUnits = MathUtil.LerpUnclamped((k - 1f) / resolution, (float)k / resolution, fraction);
                    travelledDistance = path.FromPathUnits(pathUnits, PositionUnits.Distance);
                    return hit;
                }
                previous = next;
            }
        }
        else
        {
            var start = path.EvaluatePosition(0f);
            var end = path.EvaluatePosition(1f);
            if (Crosses(start, end, pointOnPlane, normal, out var hit, out float fraction))
            {
                travelledDistance = path.FromPathUnits(fraction, PositionUnits.Distance);
                return hit;
            }
        }
        travelledDistance = 0f;
        return Vector3.Zero;
    }

    /// <summary>
    /// Whether the piece from <paramref name="from"/> to <paramref name="to"/> meets the plane strictly after
    /// its start and no later than its end; <paramref name="fraction"/> is how far along the piece (0..1).
    /// </summary>
    private static bool Crosses(Vector3 from, Vector3 to, Vector3 pointOnPlane, Vector3 normal, out Vector3 hit, out float fraction)
    {
        hit = default;
        fraction = 0f;
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-9f) return false;
        var unit = delta / length;
        float along = Vector3.Dot(unit, normal);
        if (MathF.Abs(along) < 1e-6f) return false;
        float enter = Vector3.Dot(pointOnPlane - from, normal) / along;
        // A hair past the end still counts, so a plane through a sample is not lost between two pieces.
        if (!(enter > 0f) || enter > length * (1f + 1e-5f)) return false;
        hit = from + unit * enter;
        fraction = MathUtil.Clamp01(enter / length);
        return true;
    }
}
