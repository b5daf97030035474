/*
 * Runs the author command in-process on level files in a temporary folder and checks its exit
 * codes, its messages and what it leaves on disk. Author passes the arguments on with two string
 * writers, so results and errors can be read separately. The baking tests read the file back
 * through the level reader, and the first also instantiates the road and compares it with one that
 * Generate builds directly from the path. The refusal tests derive broken levels from CurvedLevel
 * by text replacement.
 */
using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Desktop.Authoring;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Meshes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Desktop.Tests.Authoring;

public sealed class AuthorCommandTests : IDisposable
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

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and files
    /// cannot leak between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-author-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    public AuthorCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    private string Level(string text, string name = "level.json")
    {
        string file = Path.Combine(_folder, name);
        File.WriteAllText(file, text);
        return file;
    }

    private int Author(params string[] args) => AuthorCommand.Run(args, _output, _errors);

    [Fact]
    public void A_baked_level_file_rebuilds_the_same_road_on_load_without_the_warning()
    {
        string file = Level(CurvedLevel);

        Assert.Equal(AuthorCommand.Success, Author("bake-track", file));

        string baked = File.ReadAllText(file);
        // The last closing bracket ends the stair multipliers. Everything before it must survive
        // character for character, including the comment and the spacing, so baking has to insert
        // text rather than write the whole level out again.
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
        // The items are left out so that only the road is built, and the coin needs no entry in
        // the empty catalog.
        var template = templates.Build(new LevelData { File = level.File, Name = level.Name, Track = level.Track, Items = Array.Empty<ItemData>(), TrackMesh = level.TrackMesh });
        // Capture has to start before the level is instantiated, or a rebuild warning logged while
        // the road wakes up would be missed.
        using var log = Log.Capture();

        var instance = host.Scene.Instantiate(template);
        host.Step();

        Assert.Equal(0, log.Count(MeshBuilder.RebuildFailedMessage));
        var builder = instance.GetComponentInChildren<MeshBuilder>()!;
        Assert.Equal(expected.Vertices, builder.meshFilter!.SharedMesh!.Vertices);
        Assert.Equal(expected.GetTriangles(0), builder.meshFilter.SharedMesh.GetTriangles(0));
        Assert.Equal(expected.UV, builder.meshFilter.SharedMesh.UV);
        // The builder must point at the path inside this instance, not at the one in the template
        // it was copied from.
        Assert.Same(instance.GetComponentInChildren<SmoothPath>(), builder.path);
        var probe = builder.path!.EvaluatePosition(3.3f);
        // The ray starts 3 above the path and points straight down, so it can only hit if the
        // collider follows the curve at this point. The surface is expected 0.125 above the path,
        // compared to two decimals.
        Assert.True(host.Scene.Physics.Raycast(probe + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f), "the road's collider is under the track");
        Assert.Equal(probe.Y + 0.125f, hit.Point.Y, 2);
        Assert.Contains("baked the road", _output.ToString());
    }

    [Fact]
    public void Baking_again_keeps_the_builder_settings_of_the_file_and_replaces_the_data()
    {
        // Gives the file builder settings but no geometry, so the first bake adds the data and the
        // second has to replace it.
        string file = Level(CurvedLevel.Replace("\"items\"", "\"trackMesh\": { \"builder\": { \"caps\": \"None\", \"size\": [1, 0.2] } },\n  \"items\""));

        Assert.Equal(AuthorCommand.Success, Author("bake-track", file));
        Assert.Equal(AuthorCommand.Success, Author("bake-track", file));

        var saved = TrackMeshFormat.Read(LevelFileReader.ReadFile(file).TrackMesh!.Value);
        Assert.Equal(MeshGenerator.Caps.None, saved.Builder.Caps);
        // Five waypoints make four segments of 10 steps, which is 41 samples with the end point.
        // Four vertices per sample and no caps give 164.
        Assert.Equal(41 * 4, saved.Geometry.VertexCount);
        // The vertices are a flat list with three numbers each, so index 3 is the x of the second
        // vertex. It equals the first number of the size set above, which shows that the setting
        // reached the geometry.
        Assert.Equal(1f, saved.Geometry.Vertices[3]);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"trackMesh\""));
    }

    [Theory]
    [InlineData("\"distance\": 5", "\"distance\": -5", ":15: items[0].distance: must not be negative")]
    [InlineData("\"resolution\": 10", "\"resolution\": \"ten\"", ":12: track.resolution: expected a whole number")]
    [InlineData("\"width\": 4", "\"width\": 4,,", ": line 13, column")]
    [InlineData("\"items\"", "\"trackMesh\": { \"builder\": { \"caps\": \"Round\" } },\n  \"items\"", ":15: trackMesh.builder.caps: expected one of None, Smooth, Sharp")]
    [InlineData("\"items\"", "\"trackMesh\": { \"builder\": { \"layerName\": \"Road\" } },\n  \"items\"", ":15: trackMesh.builder.layerName: no physics layer is named \"Road\"")]
    public void A_level_that_does_not_read_is_left_untouched_and_the_error_names_the_file_line_and_field(string find, string replace, string expected)
    {
        string text = CurvedLevel.Replace(find, replace);
        string file = Level(text);

        Assert.Equal(AuthorCommand.ProblemExitCode, Author("bake-track", file));

        Assert.Equal(text, File.ReadAllText(file));
        Assert.Contains(file + expected, _errors.ToString());
        // Also catches a temporary or backup file left beside the level after a failed bake.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Checking_reports_each_level_and_fails_when_one_has_a_problem()
    {
        string good = Level(CurvedLevel, "good.json");
        string bad = Level(CurvedLevel.Replace("\"items\"", "\"trackMesh\": { \"geometry\": { \"vertices\": [0, 0] } },\n  \"items\""), "bad.json");
        // Only the good level is baked, because an unbaked one would pass with a note instead. The
        // bad one comes second in the check, and the good one must still be reported as ok.
        Assert.Equal(AuthorCommand.Success, Author("bake-track", good));

        Assert.Equal(AuthorCommand.ProblemExitCode, Author("check", good, bad));

        Assert.Contains(good + ": ok", _output.ToString());
        Assert.Contains(bad + ":15: trackMesh.geometry.vertices: holds 2 numbers, which is not three per vertex", _errors.ToString());
    }

    [Fact]
    public void Checking_an_unbaked_level_passes_with_a_note()
    {
        string file = Level(CurvedLevel);

        Assert.Equal(AuthorCommand.Success, Author("check", file));

        Assert.Contains("not baked", _output.ToString());
    }

    /// <summary>
    /// The cases are no words at all, a verb without its file, and an unknown verb with a file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("bake-track")]
    [InlineData("bake level.json")]
    public void A_wrong_command_line_prints_the_usage(string commandLine)
    {
        // Splitting an empty string yields one empty word, so empty entries are removed to get a
        // truly empty argument list.
        Assert.Equal(AuthorCommand.UsageExitCode, Author(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

        Assert.Contains("Usage: CoinTower.Desktop author", _errors.ToString());
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        string file = Path.Combine(_folder, "nope.json");

        Assert.Equal(AuthorCommand.ProblemExitCode, Author("bake-track", file));

        Assert.StartsWith(file + ": cannot be read", _errors.ToString());
    }

    /// <summary>The road a builder generates straight from the level's path, for comparison.</summary>
    private static CoinTower.Engine.Rendering.Mesh Generate(LevelData level)
    {
        var path = AuthorCommand.CreatePath(level.Track);
        var holder = GameObject.CreateTemplate("Reference");
        var builder = holder.AddComponent<MeshBuilder>();
        // Default settings match the bake because CurvedLevel holds no builder section. They and
        // the path must be set before BuildMesh, which generates from them.
        new TrackMeshSettings().ApplyTo(builder, level.Track.Width);
        builder.path = path;
        builder.BuildMesh();
        return builder.meshFilter!.SharedMesh!;
    }
}
