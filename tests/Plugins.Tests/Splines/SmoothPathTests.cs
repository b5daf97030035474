/*
 * Checks the geometry of a waypoint curve and its conversions between path units, metres and
 * normalized positions. Straight paths have answers known by hand, while the long winding track is
 * compared with a densely sampled reference. Each test builds its own path, so no state passes
 * between them. In path units, waypoint i lies at position i and MaxPos is the last waypoint.
 * Distances come from a cache, so an edit inside the waypoint array is followed by
 * InvalidateDistanceCache before lengths are read again.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Plugins.Splines;
using static CoinTower.Plugins.Tests.Splines.PathFixtures;

namespace CoinTower.Plugins.Tests.Splines;

public class SmoothPathTests
{
    /// <summary>
    /// Measures the straight-line gap, so the tolerance bounds all three axes together; a gap equal
    /// to it passes, and a NaN fails because the comparison is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual} ({Vector3.Distance(expected, actual)} apart)");

    [Fact]
    public void A_straight_two_point_path_is_measured_and_sampled_exactly()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10));

        Assert.Equal(10f, path.PathLength, 4);
        Near(new Vector3(0, 0, 2.5f), path.EvaluatePositionAtUnit(2.5f, PositionUnits.Distance), 1e-4f, "at 2.5 m");
        Near(new Vector3(0, 0, 5f), path.EvaluatePositionAtUnit(0.5f, PositionUnits.Normalized), 1e-4f, "halfway");
        // Turning the unit axes by the orientation gives the path's forward and up; on a flat line
        // along +Z with no roll both must come out unchanged.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, path.EvaluateOrientation(0.3f)), 1e-5f, "forward");
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, path.EvaluateOrientation(0.3f)), 1e-5f, "up");
    }

    [Fact]
    public void The_curve_passes_through_every_waypoint_in_world_space()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(3, 0, 5), new Vector3(-2, 1, 9), new Vector3(0, 0, 30));
        // The object is moved and turned after the path is built, so a curve left in local space
        // would miss the transformed waypoints.
        path.Transform.Position = new Vector3(10, 2, -4);
        path.Transform.Rotation = MathUtil.Euler(0, 90, 0);

        for (int i = 0; i < path.WaypointCount; i++)
            Near(path.Transform.TransformPoint(path.waypoints[i].position), path.EvaluatePosition(i), 1e-4f, $"waypoint {i}");
    }

    /// <summary>
    /// Resolution sets how many cached samples a segment gets, so 3 leaves long gaps and puts the
    /// weight on how the path interpolates between them.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(3)]
    public void Sampling_by_distance_on_a_300_m_track_is_within_a_centimetre_of_the_true_arc_length(int resolution)
    {
        var path = LongWindingTrack();
        path.resolution = resolution;
        var reference = DenseReference(path, 20000);
        double trueLength = reference.Distances[^1];
        Assert.True(trueLength > 300, $"the fixture should be at least 300 m long, is {trueLength}");

        Assert.True(Math.Abs(path.PathLength - trueLength) < 0.01, $"length {path.PathLength} vs {trueLength}");
        float worst = 0f;
        for (double d = 0; d <= trueLength; d += 0.37)
        {
            var expected = ReferenceAt(reference, d);
            var actual = path.EvaluatePositionAtUnit((float)d, PositionUnits.Distance);
            worst = MathF.Max(worst, Vector3.Distance(expected, actual));
        }
        Assert.True(worst < 0.01f, $"worst error {worst * 1000f:F2} mm");
    }

    /// <summary>
    /// Runs the round trip from both sides and keeps the worst error of each, since a small error
    /// in metres can be a large one in path units where a segment is short.
    /// </summary>
    [Fact]
    public void Distance_and_path_units_convert_back_and_forth_to_a_millimetre_on_a_long_track()
    {
        var path = LongWindingTrack();
        float worstDistance = 0f;
        float worstUnits = 0f;
        for (float d = 0f; d < path.PathLength; d += 1.3f)
        {
            float p = path.ToPathUnits(d, PositionUnits.Distance);
            worstDistance = MathF.Max(worstDistance, MathF.Abs(path.FromPathUnits(p, PositionUnits.Distance) - d));
        }
        for (float p = 0f; p < path.MaxPos; p += 0.071f)
        {
            float d = path.FromPathUnits(p, PositionUnits.Distance);
            worstUnits = MathF.Max(worstUnits, MathF.Abs(path.ToPathUnits(d, PositionUnits.Distance) - p));
        }
        Assert.True(worstDistance < 0.001f, $"distance round trip off by {worstDistance} m");
        Assert.True(worstUnits < 1e-3f, $"path-unit round trip off by {worstUnits}");
    }

    [Theory]
    [InlineData(PositionUnits.PathUnits, -1f, 0f)]
    [InlineData(PositionUnits.PathUnits, 9f, 20f)]
    [InlineData(PositionUnits.Distance, -5f, 0f)]
    [InlineData(PositionUnits.Distance, 25f, 20f)]
    [InlineData(PositionUnits.Distance, 10f, 10f)]
    [InlineData(PositionUnits.Normalized, 0.25f, 5f)]
    [InlineData(PositionUnits.Normalized, 1.5f, 20f)]
    public void Positions_are_converted_to_distance_and_clamped_to_the_ends(PositionUnits units, float pos, float expectedDistance)
    {
        // Three waypoints give MaxPos 2 and a length of 20 m: path unit 9 is held to 2 and gives
        // 20 m, normalized 0.25 gives 0.25 × 20 = 5 m, and 1.5 is held to 1.
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20));

        float distance = path.ConvertUnits(pos, units, PositionUnits.Distance);

        Assert.Equal(expectedDistance, distance, 3);
    }

    [Fact]
    public void Normalized_position_is_the_fraction_of_the_length_not_of_the_waypoints()
    {
        // A short first segment and a long second one: halfway along is well into the second.
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 20));

        float pathUnits = path.ToPathUnits(0.5f, PositionUnits.Normalized);

        // Half of 20 m is 10 m, and the first segment covers only 2 m of it; taking half of MaxPos
        // would give path unit 1, at z = 2.
        Assert.True(pathUnits > 1f, $"halfway should lie past waypoint 1, is at {pathUnits}");
        Assert.Equal(10f, path.EvaluatePositionAtUnit(0.5f, PositionUnits.Normalized).Z, 2);
    }

    [Fact]
    public void Roll_turns_the_up_about_the_forward_and_blends_between_waypoints()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        path.waypoints[1].roll = 90f;
        path.InvalidateDistanceCache();

        var upAtRolled = Vector3.Transform(Vector3.UnitY, path.EvaluateOrientation(1f));
        float halfway = path.EvaluateRoll(0.5f);

        Assert.True(MathF.Abs(upAtRolled.Y) < 1e-4f && MathF.Abs(MathF.Abs(upAtRolled.X) - 1f) < 1e-4f, $"up at a 90° roll lies sideways, is {upAtRolled}");
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, path.EvaluateOrientation(1f)), 1e-4f, "roll keeps the forward");
        Assert.InRange(halfway, 30f, 60f);
    }

    [Fact]
    public void Orientation_faces_along_the_curve()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(5, 0, 5), new Vector3(10, 0, 0));

        var forward = Vector3.Transform(Vector3.UnitZ, path.EvaluateOrientation(0.7f));
        var tangent = Vector3.Normalize(path.EvaluateTangent(0.7f));

        Near(tangent, forward, 1e-4f, "forward");
    }

    [Fact]
    public void Changed_waypoints_show_in_distances_after_invalidation_or_a_new_array()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        // Reading the length here fills the cache, so the later checks would see a stale 10 m if a
        // change went unnoticed.
        Assert.Equal(10f, path.PathLength, 3);

        path.waypoints[1].position = new Vector3(0, 0, 20);
        path.InvalidateDistanceCache();
        Assert.Equal(20f, path.PathLength, 3);

        // Replacing the array comes without a call to InvalidateDistanceCache; the path has to
        // notice the new one itself.
        path.waypoints = new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0, 0, 5)) };
        Assert.Equal(5f, path.PathLength, 3);
    }

    [Fact]
    public void Distances_follow_the_objects_scale_but_not_its_position()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, path.PathLength, 3);

        path.Transform.Position = new Vector3(100, 0, 0);
        Assert.Equal(10f, path.PathLength, 3);

        path.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(20f, path.PathLength, 3);
        // At scale 2 the path is 20 m long in the world, so 10 m along is local z = 5, which lands
        // at world z = 10 with the object's x of 100.
        Near(new Vector3(100, 0, 10), path.EvaluatePositionAtUnit(10f, PositionUnits.Distance), 1e-3f, "10 m along the scaled path");
    }

    [Fact]
    public void Paths_with_one_or_no_waypoint_have_no_length_and_sit_at_their_point()
    {
        var single = Smooth(new Vector3(1, 2, 3));
        single.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        var empty = Smooth();

        Assert.Equal(0f, single.PathLength);
        Assert.Equal(0f, single.MaxPos);
        // With no segment to walk, the cache holds a single sample, and the 5 m asked for below is
        // held to the point itself.
        Assert.Equal(1, single.DistanceCacheSampleCount);
        Near(single.Transform.TransformPoint(new Vector3(1, 2, 3)), single.EvaluatePositionAtUnit(5f, PositionUnits.Distance), 1e-5f, "single");
        Assert.True(MathUtil.Angle(single.Transform.Rotation, single.EvaluateOrientation(0f)) < 0.01f, "a point path faces like its object");
        Assert.Equal(0f, empty.PathLength);
        Assert.Equal(Vector3.Zero, empty.EvaluatePosition(0f));
    }

    [Fact]
    public void Unevenly_spaced_waypoints_give_no_loop_or_cusp()
    {
        // Two close waypoints between far ones: a uniform curve would loop here; a centripetal one never stops.
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0.3f, 0, 10.2f), new Vector3(10, 0, 12));

        for (float p = 0f; p <= path.MaxPos; p += 0.01f)
            Assert.True(path.EvaluateTangent(p).Length() > 1e-3f, $"the curve stalls at {p}");
        // Three segments of 20 samples each, plus one for the last waypoint, make 61.
        Assert.Equal(3 * 20 + 1, path.DistanceCacheSampleCount);
    }

    [Fact]
    public void A_doubled_waypoint_adds_no_length_and_no_detour()
    {
        var path = Smooth(new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 20));

        Assert.Equal(20f, path.PathLength, 3);
        // Path units 1 to 2 are the zero-length segment between the doubled waypoints; a NaN from
        // dividing by that length would fail the comparison below.
        for (float p = 0f; p <= path.MaxPos; p += 0.05f)
        {
            var at = path.EvaluatePosition(p);
            Assert.True(MathF.Abs(at.X) + MathF.Abs(at.Y) < 1e-4f, $"the path leaves its line at {p}: {at}");
        }
        // 15 m lies in the third segment, so the lookup has to pass over the segment that adds no
        // distance.
        Assert.Equal(15f, path.EvaluatePositionAtUnit(15f, PositionUnits.Distance).Z, 3);
    }

    [Fact]
    public void Lookups_allocate_nothing()
    {
        var path = LongWindingTrack();
        _ = path.PathLength;
        float sink = 0f;

        // This local function is only called directly, not turned into a delegate, so its captured
        // variables need no heap object.
        void Lookups()
        {
            for (int i = 0; i < 2000; i++)
            {
                // Distances run up to about 300 m and the normalized values up to about 3, so
                // clamping past the end is measured too.
                float d = i * 0.15f;
                sink += path.EvaluatePositionAtUnit(d, PositionUnits.Distance).X;
                sink += path.EvaluateOrientationAtUnit(d, PositionUnits.Distance).W;
                sink += path.FromPathUnits(d * 0.01f, PositionUnits.Normalized);
            }
        }
        // The first run leaves one-time work such as JIT compilation outside the measurement.
        Lookups();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Lookups();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(float.IsFinite(sink));
        Assert.Equal(0, allocated);
    }
}
