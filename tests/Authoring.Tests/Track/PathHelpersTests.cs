using System.Numerics;
using CoinTower.Authoring.Files;
using CoinTower.Authoring.Track;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Tests.Track;

public sealed class PathHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_builder_takes_every_guide_row_in_hierarchy_order_and_skips_inactive_ones()
    {
        var builderObject = new GameObject("Builder");
        builderObject.Transform.Position = new Vector3(0, 0, 100);
        var path = builderObject.AddComponent<SmoothPath>();
        var builder = builderObject.AddComponent<PathBuilder>();
        builder.Reset();

        Transform Guide(float z)
        {
            var guide = new GameObject("Guide");
            guide.Transform.Position = new Vector3(0, 0, z);
            return guide.Transform;
        }
        GameObject Row(string name, Transform parent, params float[] zs)
        {
            var row = new GameObject(name);
            row.Transform.SetParent(parent);
            row.AddComponent<PathGuidePoints>().guidePoints = zs.Select(Guide).ToList<Transform?>();
            return row;
        }
        builderObject.AddComponent<PathGuidePoints>().guidePoints = new List<Transform?> { Guide(100) };
        var first = Row("First", builderObject.Transform, 110, 120);
        Row("Nested", first.Transform, 130);
        Row("Hidden", builderObject.Transform, 999).SetActive(false);
        Row("Last", builderObject.Transform, 140);

        builder.Build();

        Assert.Same(path, builder.path);
        Assert.Equal(4, builder.points.Length);
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, path.waypoints.Select(w => w.position.Z));
        Assert.All(path.waypoints, w => Assert.Equal(0f, w.roll));
        Assert.Equal(40f, path.PathLength, 3);
    }

    [Fact]
    public void Guide_points_draw_a_marker_and_circle_at_each_guide_and_lines_between_neighbours()
    {
        var guides = new GameObject("Guides").AddComponent<PathGuidePoints>();
        Transform At(float z)
        {
            var go = new GameObject("Guide");
            go.Transform.Position = new Vector3(0, 0, z);
            return go.Transform;
        }
        guides.guidePoints = new List<Transform?> { At(0), At(5), null, At(15), At(20) };
        var points = new List<Vector3>();
        var lines = new List<(Vector3, Vector3)>();

        guides.DrawGizmos(
            (p, c) => { Assert.Equal(Engine.Color.Magenta, c); points.Add(p); },
            (p, r, c) => Assert.Equal(PathGuidePoints.MarkerRadius, r),
            (a, b, c) => lines.Add((a, b)));

        Assert.Equal(new[] { 0f, 5f, 15f, 20f }, points.Select(p => p.Z));
        Assert.Equal(new[] { (0f, 5f), (15f, 20f) }, lines.Select(l => (l.Item1.Z, l.Item2.Z)));
    }

    [Fact]
    public void Position_on_path_puts_its_object_on_the_path_facing_along_it()
    {
        var path = TrackFixture.StraightPath(20, 0, 10, 20);
        path.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var marker = new GameObject("Marker").AddComponent<PositionOnPath>();
        marker.distanceAlongPath = 12f;

        marker.OnValidate();
        Assert.Equal(Vector3.Zero, marker.Transform.Position);

        marker.path = path;
        marker.OnValidate();
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), marker.Transform.Position) < 1e-3f, $"at {marker.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, marker.Transform.Forward) < 1e-4f, $"facing {marker.Transform.Forward}");
    }

    [Theory]
    [InlineData("/project/Assets/Levels/One.json", "Assets/Levels/One.json")]
    [InlineData("Assets/Models/Optimized", "Assets/Models/Optimized")]
    [InlineData("/elsewhere/Levels/One.json", "")]
    public void Project_relative_paths_start_at_the_asset_folder(string path, string expected)
    {
        PathUtility.AssetsFolder = "/project/Assets";

        Assert.Equal(expected, PathUtility.GetProjectRelativePath(path));
    }

    [Fact]
    public void Only_paths_inside_the_asset_folder_are_made_relative_by_the_absolute_conversion()
    {
        PathUtility.AssetsFolder = "/project/Assets";

        Assert.Equal("Assets/a.png", PathUtility.AbsoluteToRelative("/project/Assets/a.png"));
        Assert.Equal("", PathUtility.AbsoluteToRelative("Assets/a.png"));
    }
}
