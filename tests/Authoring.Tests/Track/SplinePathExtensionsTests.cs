using System.Numerics;
using CoinTower.Authoring.Track;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Tests.Track;

public sealed class SplinePathExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 4, 1, 0)]
    [InlineData(3, 4, 9, 8)]
    [InlineData(2, 20, 21, 20)]
    public void Caching_the_path_gives_resolution_points_per_segment_and_one_length_between_each(int waypoints, int resolution, int points, int lengths)
    {
        var path = TrackFixture.StraightPath(resolution, Enumerable.Range(0, waypoints).Select(i => i * 10f).ToArray());
        var pathPoints = new List<Vector3> { Vector3.One };
        var segmentLengths = new List<float> { 99f };

        path.CachePathPoints(pathPoints, segmentLengths);

        Assert.Equal(points, pathPoints.Count);
        Assert.Equal(lengths, segmentLengths.Count);
        Assert.Equal(Vector3.Zero, pathPoints[0]);
        Assert.Equal((waypoints - 1) * 10f, segmentLengths.Sum(), 3);
    }

    [Fact]
    public void The_point_where_the_path_crosses_a_plane_comes_with_its_distance()
    {
        var path = TrackFixture.StraightPath(4, 0, 10, 20);

        var hit = path.GetPointOnPath(new Vector3(3, 1, 15), Vector3.UnitZ, out float distance);

        Assert.Equal(15f, hit.Z, 3);
        Assert.Equal(15f, distance, 2);
    }

    [Fact]
    public void A_two_waypoint_path_is_crossed_along_its_straight_line()
    {
        var path = TrackFixture.StraightPath(4, 0, 10);

        var hit = path.GetPointOnPath(new Vector3(0, 0, 4), -Vector3.UnitZ, out float distance);

        Assert.Equal(new Vector3(0, 0, 4), hit);
        Assert.Equal(4f, distance, 3);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f)]   // parallel to every segment
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f)]  // behind the start: every ray points away from it
    [InlineData(0f, 0f, -5f, 0f, 0f, -1f)] // the same plane with its normal flipped
    public void A_plane_the_path_never_meets_gives_the_zero_vector_and_distance_zero(float px, float py, float pz, float nx, float ny, float nz)
    {
        var path = TrackFixture.StraightPath(4, 0, 10, 20);

        var hit = path.GetPointOnPath(new Vector3(px, py, pz), new Vector3(nx, ny, nz), out float distance);

        Assert.Equal(Vector3.Zero, hit);
        Assert.Equal(0f, distance);
    }

    [Fact]
    public void A_crossing_far_along_a_straight_track_reports_its_own_distance_not_the_first_pieces()
    {
        var path = TrackFixture.StraightPath(4, 0, 10, 20);

        var hit = path.GetPointOnPath(new Vector3(0, 0, 17), Vector3.UnitZ, out float distance);

        Assert.Equal(17f, hit.Z, 3);
        Assert.Equal(17f, distance, 2);
    }

    [Fact]
    public void A_curved_track_is_found_where_it_crosses_and_not_where_its_first_tangent_would()
    {
        // The track bends from +Z to +X; the plane x = 8 lies off to the side of its first straight run.
        var path = new GameObject("Bend").AddComponent<SmoothPath>();
        path.waypoints = new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0, 0, 10)), new Waypoint(new Vector3(10, 0, 20)) };

        var hit = path.GetPointOnPath(new Vector3(8, 0, 0), Vector3.UnitX, out float distance);

        Assert.Equal(8f, hit.X, 3);
        Assert.True(Vector3.Distance(hit, path.EvaluatePositionAtUnit(distance, PositionUnits.Distance)) < 0.05f, $"{hit} should lie on the track at {distance} m");
    }

    [Fact]
    public void A_plane_beyond_the_end_of_the_track_is_not_crossed()
    {
        var path = TrackFixture.StraightPath(4, 0, 10, 20);

        var hit = path.GetPointOnPath(new Vector3(0, 0, 50), Vector3.UnitZ, out float distance);

        Assert.Equal(Vector3.Zero, hit);
        Assert.Equal(0f, distance);
    }

    [Fact]
    public void Moving_a_waypoint_in_local_space_keeps_its_roll_but_repositioning_it_in_the_world_resets_it()
    {
        var path = TrackFixture.StraightPath(4, 0, 10, 20);
        path.Transform.Position = new Vector3(100, 0, 0);
        path.waypoints[1].roll = 30f;
        path.waypoints[2].roll = 45f;

        path.SetWaypointLocalPosition(1, new Vector3(0, 0, 12));
        var before = path.waypoints;
        path.RepositionWaypointAtIndex(new Vector3(100, 0, 30), 2);

        Assert.Equal(30f, path.waypoints[1].roll);
        Assert.Equal(0f, path.waypoints[2].roll);
        Assert.Equal(new Vector3(0, 0, 30), path.waypoints[2].position);
        Assert.NotSame(before, path.waypoints);
        Assert.Equal(new Vector3(100, 0, 30), path.GetWaypointInWorldSpace(2));
        Assert.Equal(30f, path.PathLength, 3);
    }

    [Fact]
    public void Inserting_and_creating_waypoints_converts_world_points_into_the_paths_space()
    {
        var path = TrackFixture.StraightPath(4, 0, 10);
        path.Transform.Position = new Vector3(0, 5, 0);

        path.InsertWaypointAtIndex(new Vector3(0, 5, 5), 1);
        Assert.Equal(new[] { 0f, 5f, 10f }, path.waypoints.Select(w => w.position.Z));
        Assert.Equal(0f, path.waypoints[1].position.Y);

        path.CreatePathFromPoints(new[] { new Vector3(0, 5, 0), new Vector3(0, 5, 40) });
        Assert.Equal(2, path.GetWaypointCount());
        Assert.Equal(40f, path.PathLength, 3);
    }

    [Fact]
    public void A_bad_index_fails_with_an_index_error()
    {
        var path = TrackFixture.StraightPath(4, 0, 10);

        Assert.Throws<IndexOutOfRangeException>(() => path.SetWaypointLocalPosition(5, Vector3.Zero));
        Assert.Throws<IndexOutOfRangeException>(() => path.RepositionWaypointAtIndex(Vector3.Zero, -1));
    }

    [Fact]
    public void Waypoints_are_counted_on_both_kinds_of_path_and_no_other()
    {
        var smooth = TrackFixture.StraightPath(4, 0, 10, 20);
        var tangent = new GameObject("Curve").AddComponent<TangentPath>();
        tangent.waypoints = new TangentWaypoint[2];
        var other = new GameObject("Other").AddComponent<StraightLinePath>();

        Assert.Equal(3, smooth.GetWaypointCount());
        Assert.Equal(2, tangent.GetWaypointCount());
        Assert.Throws<NotImplementedException>(() => other.GetWaypointCount());
    }

    /// <summary>A third kind of path, which the waypoint helpers do not know.</summary>
    private sealed class StraightLinePath : SplinePath
    {
        public override int WaypointCount => 2;
        protected override object? WaypointStore => null;
        public override Vector3 GetWaypointLocalPosition(int index) => new(0, 0, index);
        public override float GetWaypointRoll(int index) => 0f;
        public override CubicSegment GetSegment(int index) => CubicSegment.FromHermite(Vector3.Zero, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, 0, 0, 0, 0);
    }
}
