using System.Numerics;
using System.Text.RegularExpressions;
using CoinTower.Authoring.Track;
using CoinTower.Content.Levels;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Author.Tests;

public class BakeTrackAndCheckCommandTests
{
    private const string CurvedLevel = """
        {
          // A bend to the right and a climb.
          "name": "Bend",
          "track": {
            "waypoints": [
              { "position": [0, 0, 0] },
              { "position": [0, 0, 10] },
              { "position": [3, 1, 20] },
              { "position": [10, 2, 28] },
              { "position": [20, 2, 32] }
            ],
            "resolution": 10,
            "width": 4
          },
          "items": [ { "template": "Coin", "distance": 5 } ],
          "finish": { "distance": 20 },
          "stairs": { "multipliers": [1, 2] }
        }
        """;

    [Fact]
    public void A_baked_level_file_rebuilds_the_same_road_on_load_without_the_warning()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", CurvedLevel);

        Assert.True(author.Run("bake-track", file) == CommandTable.Success, author.Errors);

        string baked = File.ReadAllText(file);
        Assert.StartsWith(CurvedLevel[..CurvedLevel.LastIndexOf(']')], baked);
        var level = LevelFileReader.ReadFile(file);
        var saved = TrackMeshFormat.Read(level.TrackMesh!.Value);
        Assert.True(saved.IsBaked);

        using var host = new HeadlessHost();
        var expected = Generate(level);
        var templates = new LevelTemplateBuilder(new TrackItemCatalog())
        {
            RoadBuilder = (data, path) => TrackRoad.Create(path, TrackMeshFormat.Read(data.TrackMesh!.Value), null),
        };
        var template = templates.Build(new LevelData { File = level.File, Name = level.Name, Track = level.Track, Items = Array.Empty<ItemData>(), TrackMesh = level.TrackMesh });
        using var log = Log.Capture();

        var instance = host.Scene.Instantiate(template);
        host.Step();

        Assert.Equal(0, log.Count(MeshBuilder.RebuildFailedMessage));
        var builder = instance.GetComponentInChildren<MeshBuilder>()!;
        Assert.Equal(expected.Vertices, builder.meshFilter!.SharedMesh!.Vertices);
        Assert.Equal(expected.GetTriangles(0), builder.meshFilter.SharedMesh.GetTriangles(0));
        Assert.Equal(expected.UV, builder.meshFilter.SharedMesh.UV);
        Assert.Same(instance.GetComponentInChildren<SmoothPath>(), builder.path);
        var probe = builder.path!.EvaluatePosition(3.3f);
        Assert.True(host.Scene.Physics.Raycast(probe + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f), "the road's collider is under the track");
        Assert.Equal(probe.Y + 0.125f, hit.Point.Y, 2);
        Assert.Contains(file + ": baked the road", author.Output);
    }

    [Fact]
    public void Baking_again_keeps_the_builder_settings_of_the_file_and_replaces_the_data()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", CurvedLevel.Replace("\"items\"", "\"trackMesh\": { \"builder\": { \"caps\": \"None\", \"size\": [1, 0.2] } },\n  \"items\""));

        Assert.True(author.Run("bake-track", file) == CommandTable.Success, author.Errors);
        Assert.True(author.Run("bake-track", file) == CommandTable.Success, author.Errors);

        var saved = TrackMeshFormat.Read(LevelFileReader.ReadFile(file).TrackMesh!.Value);
        Assert.Equal(MeshGenerator.Caps.None, saved.Builder.Caps);
        Assert.Equal(41 * 4, saved.Geometry.VertexCount);
        Assert.Equal(1f, saved.Geometry.Vertices[3]);
        Assert.Single(Regex.Matches(File.ReadAllText(file), "\"trackMesh\""));
    }

    [Theory]
    [InlineData("\"distance\": 5", "\"distance\": -5", ":15: items[0].distance: must not be negative")]
    [InlineData("\"resolution\": 10", "\"resolution\": \"ten\"", ":12: track.resolution: expected a whole number")]
    [InlineData("\"width\": 4", "\"width\": 4,,", ": line 13, column")]
    [InlineData("\"items\"", "\"trackMesh\": { \"builder\": { \"caps\": \"Round\" } },\n  \"items\"", ":15: trackMesh.builder.caps: expected one of None, Smooth, Sharp")]
    [InlineData("\"items\"", "\"trackMesh\": { \"builder\": { \"layerName\": \"Road\" } },\n  \"items\"", ":15: trackMesh.builder.layerName: no physics layer is named \"Road\"")]
    public void A_level_that_does_not_read_is_left_untouched_and_the_error_names_the_file_line_and_field(string find, string replace, string expected)
    {
        using var author = new AuthorFixture();
        string text = CurvedLevel.Replace(find, replace);
        string bad = author.Write("bad.json", text);
        string good = author.Write("good.json", CurvedLevel);

        Assert.Equal(CommandTable.FailureExitCode, author.Run("bake-track", bad, good));

        Assert.Equal(text, File.ReadAllText(bad));
        Assert.StartsWith(bad + expected, author.Errors);
        Assert.Contains(good + ": baked the road", author.Output);
        Assert.Equal(2, Directory.GetFiles(author.Folder).Length);
    }

    [Fact]
    public void Checking_reports_each_level_and_fails_when_one_has_a_problem()
    {
        using var author = new AuthorFixture();
        string good = author.Write("good.json", CurvedLevel);
        string bad = author.Write("bad.json", CurvedLevel.Replace("\"items\"", "\"trackMesh\": { \"geometry\": { \"vertices\": [0, 0] } },\n  \"items\""));
        string stray = author.Write("stray.json", CurvedLevel.Replace("\"distance\": 5", "\"distance\": 25"));
        Assert.True(author.Run("bake-track", good) == CommandTable.Success, author.Errors);

        Assert.Equal(CommandTable.FailureExitCode, author.Run("check", good, bad, stray));

        Assert.Contains(good + ": ok" + Environment.NewLine, author.Output);
        Assert.Contains(bad + ":15: trackMesh.geometry.vertices: holds 2 numbers, which is not three per vertex", author.Errors);
        Assert.Matches(Regex.Escape(stray) + @":\d+: items\[0\]", author.Errors);
    }

    [Fact]
    public void Checking_an_unbaked_level_passes_with_a_note()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", CurvedLevel);

        Assert.Equal(CommandTable.Success, author.Run("check", file));

        Assert.Contains(file + ": ok (the road is not baked", author.Output);
    }

    [Theory]
    [InlineData("bake-track")]
    [InlineData("check")]
    public void A_missing_file_is_named_and_the_others_are_still_done(string command)
    {
        using var author = new AuthorFixture();
        string missing = Path.Combine(author.Folder, "nope.json");
        string file = author.Write("level.json", CurvedLevel);

        Assert.Equal(CommandTable.FailureExitCode, author.Run(command, missing, file));

        Assert.StartsWith(missing + ": cannot be read", author.Errors);
        Assert.Contains(file + ": ", author.Output);
    }

    [Fact]
    public void Every_shipped_level_checks_ok_with_the_games_track_objects()
    {
        var files = Directory.GetFiles(Path.Combine(AuthorFixture.RepositoryRoot, "src", "Content", "LevelFiles"), "*.json");
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.True(CommandTable.CreateDefault().Run(new[] { "check" }.Concat(files).ToList(), output, errors) == CommandTable.Success, errors.ToString());

        foreach (var file in files) Assert.Contains(file + ": ok" + Environment.NewLine, output.ToString());
    }

    /// <summary>The road a builder generates straight from the level's path, for comparison.</summary>
    private static CoinTower.Engine.Rendering.Mesh Generate(LevelData level)
    {
        var path = LevelTemplateBuilder.CreatePath(level.Track);
        var holder = GameObject.CreateTemplate("Reference");
        var builder = holder.AddComponent<MeshBuilder>();
        new TrackMeshSettings().ApplyTo(builder, level.Track.Width);
        builder.path = path;
        builder.BuildMesh();
        return builder.meshFilter!.SharedMesh!;
    }
}
