using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Plugins.Tests.Splines;

/// <summary>Small paths for the tests, on objects outside any scene (paths need no frame).</summary>
internal static class PathFixtures
{
    public static SmoothPath Smooth(params Vector3[] points) => Smooth(20, points);

    public static SmoothPath Smooth(int resolution, params Vector3[] points)
    {
        var path = GameObject.CreateTemplate("Path").AddComponent<SmoothPath>();
        path.resolution = resolution;
        path.waypoints = points.Select(p => new Waypoint(p)).ToArray();
        return path;
    }

    /// <summary>
    /// A 300 m track that weaves left and right by up to 6 m, climbs and dips by 2 m, with waypoints 7 to
    /// 23 m apart: the length and shape of a long level.
    /// </summary>
    public static SmoothPath LongWindingTrack()
    {
        var points = new List<Vector3>();
        var random = new Random(7);
        float z = 0f;
        points.Add(Vector3.Zero);
        while (z < 300f)
        {
            z += 7f + (float)random.NextDouble() * 16f;
            points.Add(new Vector3(((float)random.NextDouble() * 2f - 1f) * 6f, ((float)random.NextDouble() * 2f - 1f) * 2f, z));
        }
        return Smooth(points.ToArray());
    }

    /// <summary>
    /// The path's own curve measured independently: every segment's polynomial evaluated in double precision
    /// at many points, chords summed in double. Returns cumulative distances and the points.
    /// </summary>
    public static (double[] Distances, Vector3[] Points) DenseReference(SplinePath path, int perSegment)
    {
        int segments = path.WaypointCount - 1;
        var distances = new double[segments * perSegment + 1];
        var points = new Vector3[segments * perSegment + 1];
        var m = path.Transform.LocalToWorld;
        (double X, double Y, double Z) previous = default;
        for (int s = 0; s < segments; s++)
        {
            var piece = path.GetSegment(s);
            for (int j = s == 0 ? 0 : 1; j <= perSegment; j++)
            {
                double u = (double)j / perSegment;
                double x = piece.A.X + u * (piece.B.X + u * (piece.C.X + u * piece.D.X));
                double y = piece.A.Y + u * (piece.B.Y + u * (piece.C.Y + u * piece.D.Y));
                double zz = piece.A.Z + u * (piece.B.Z + u * (piece.C.Z + u * piece.D.Z));
                // World placement (rotation, scale, translation) in double as well.
                var world = (
                    X: x * m.M11 + y * m.M21 + zz * m.M31 + m.M41,
                    Y: x * m.M12 + y * m.M22 + zz * m.M32 + m.M42,
                    Z: x * m.M13 + y * m.M23 + zz * m.M33 + m.M43);
                int index = s * perSegment + j;
                if (index > 0)
                {
                    double dx = world.X - previous.X, dy = world.Y - previous.Y, dz = world.Z - previous.Z;
                    distances[index] = distances[index - 1] + Math.Sqrt(dx * dx + dy * dy + dz * dz);
                }
                points[index] = new Vector3((float)world.X, (float)world.Y, (float)world.Z);
                previous = world;
            }
        }
        return (distances, points);
    }

    /// <summary>The reference point at <paramref name="distance"/> along a dense reference.</summary>
    public static Vector3 ReferenceAt((double[] Distances, Vector3[] Points) reference, double distance)
    {
        var d = reference.Distances;
        int index = Array.BinarySearch(d, distance);
        if (index >= 0) return reference.Points[index];
        int after = Math.Min(~index, d.Length - 1);
        int before = Math.Max(after - 1, 0);
        double span = d[after] - d[before];
        float t = span > 0 ? (float)((distance - d[before]) / span) : 0f;
        return Vector3.Lerp(reference.Points[before], reference.Points[after], t);
    }
}
