/*
 * Checks a path with explicit tangents on one known shape, a quarter circle, by its length, its
 * end directions and a densely sampled reference.
 */
using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Plugins.Tests.Splines;

public class TangentPathTests
{
    /// <summary>
    /// The arc leaves the origin along +Z and arrives at (radius, 0, radius) along +X, around a
    /// centre at (radius, 0, 0). The second tangent points onward in the direction of travel, not
    /// back at the first waypoint.
    /// </summary>
    private static TangentPath QuarterCircle(float radius)
    {
        // The usual Bézier handle length for a quarter circle: radius × 4/3 × tan(π/8).
        float handle = radius * 0.5522847f;
        var path = GameObject.CreateTemplate("Curve").AddComponent<TangentPath>();
        path.waypoints = new[]
        {
            new TangentWaypoint(new Vector3(0, 0, 0), new Vector3(0, 0, handle)),
            new TangentWaypoint(new Vector3(radius, 0, radius), new Vector3(handle, 0, 0)),
        };
        return path;
    }

    [Fact]
    public void A_quarter_circle_of_handles_has_a_quarter_circles_length()
    {
        var path = QuarterCircle(10f);

        // A radius of 10 gives 10π/2, about 15.71 m; the comparison is rounded to one decimal
        // because a Bézier curve only approximates a circle.
        Assert.Equal(MathF.PI * 10f / 2f, path.PathLength, 1);
    }

    [Fact]
    public void The_curve_leaves_and_reaches_each_waypoint_along_its_tangent()
    {
        var path = QuarterCircle(10f);

        Assert.Equal(Vector3.Zero, path.EvaluatePosition(0f));
        Assert.Equal(new Vector3(10, 0, 10), path.EvaluatePosition(1f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Normalize(path.EvaluateTangent(0f))) < 1e-5f, "leaves along +Z");
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Normalize(path.EvaluateTangent(1f))) < 1e-5f, "arrives along +X");
    }

    [Fact]
    public void Sampling_by_distance_follows_the_arc()
    {
        var path = QuarterCircle(10f);
        var reference = PathFixtures.DenseReference(path, 50000);

        for (float d = 0f; d < path.PathLength; d += 0.5f)
        {
            var expected = PathFixtures.ReferenceAt(reference, d);
            var actual = path.EvaluatePositionAtUnit(d, PositionUnits.Distance);
            Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"at {d} m: {actual} vs {expected}");
        }
    }
}
