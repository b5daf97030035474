using CoinTower.Content.Items;
using System.Text.RegularExpressions;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;
using CoinTower.Tests.Shared;

namespace CoinTower.Content.Tests.Levels;

/// <summary>
/// The one judge of level files: what it passes the game's loader builds, what it refuses the loader refuses with
/// the same lines, naming the file by its path; malformed and oversized files are problems, never exceptions.
/// </summary>
public class LevelValidationTests
{
    private const string Track = "\"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,120] } ] }";
    private const string Ends = "\"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2, 3] }";

    private static string Level(string items = "", string? ends = null, string name = "\"Test\"")
        => $"{{ \"name\": {name}, {Track}, \"items\": [{items}], {ends ?? Ends} }}";

    private static readonly LevelValidation Validation = new(TrackItems.Catalog(new TrackObjectKit()));

    /// <summary>The game's own loader over a folder holding the one file.</summary>
    private static (LevelLibrary Library, string Path) GameLoader(TempFolder folder, string text)
    {
        string file = folder.File("level.json");
        File.WriteAllText(file, text);
        var kit = new TrackObjectKit();
        return (new LevelLibrary(folder.Path, GameWorld.LevelBuilder(kit)), file);
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        { "a wide gate without its operation", Level("{ \"template\": \"WideGate\", \"distance\": 20 }"), "items[0].params: WideGate needs the parameter \"op\"" },
        { "two gates without the left one", Level("{ \"template\": \"TwoGates\", \"distance\": 20, \"params\": { \"right\": \"+3\" } }"), "items[0].params: TwoGates needs the parameter \"left\"" },
        { "stairs past the track's end", Level(ends: "\"finish\": { \"distance\": 110 }, \"stairs\": { \"multipliers\": [1, 2, 3, 4] }"), "stairs: the stairs run to" },
        { "20,000 stair multipliers", Level(ends: "\"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [" + string.Join(",", Enumerable.Repeat(2, 20_000)) + "] }"), "stairs.multipliers: holds 20000 steps; a level has at most 100" },
        { "a lone surrogate in the name", Level(name: "\"\\ud800\""), "name: is not valid text" },
        { "the smallest 32-bit operation", Level("{ \"template\": \"Gate\", \"distance\": 20, \"params\": { \"op\": \"-2147483648\" } }"), "items[0].params.op: expected an operation" },
        { "a bundle of 2,147,483,647 coins", Level("{ \"template\": \"Coins\", \"distance\": 20, \"params\": { \"amount\": 2147483647 } }"), "items[0].params.amount: expected a whole number from 2 to 100" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_check_refuses_the_game_refuses_with_the_same_lines_naming_its_path(string what, string text, string problem)
    {
        using var folder = new TempFolder();
        var (library, file) = GameLoader(folder, text);

        var report = Validation.ValidateFile(file);
        var refused = Assert.Throws<LevelFileException>(() => library.Read("Levels/level"));

        Assert.False(report.IsValid, what);
        Assert.Contains(report.Lines(), line => line.StartsWith(file + ":", StringComparison.Ordinal) && line.Contains(problem));
        Assert.Equal(string.Join("\n", report.Lines()), refused.Message);
    }

    [Fact]
    public void A_level_check_passes_the_game_builds()
    {
        using var folder = new TempFolder();
        var (library, file) = GameLoader(folder, Level("{ \"template\": \"WideGate\", \"distance\": 20, \"params\": { \"op\": \"x2\" } }, { \"template\": \"Coins\", \"distance\": 40, \"params\": { \"amount\": 100 } }"));
        using var host = new HeadlessHost();

        Assert.True(Validation.ValidateFile(file).IsValid, string.Join("\n", Validation.ValidateFile(file).Lines()));
        var template = (GameObject)library.Build("Levels/level", library.Read("Levels/level")!);
        host.Scene.Instantiate(template);
        host.Step(2);
        Assert.Equal(2, template.Transform.Find("Items")!.ChildCount);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "", "line 1" },
        { "{", "line 1" },
        { "{ \"\\ud800\": 1 }", "level: holds a field name that is not valid text" },
        { "{ \"name\": \"x\", \"track\": { \"waypoints\": [] }, \"items\": [ { \"template\": \"\\udc00\", \"distance\": 1 } ] }", "items[0].template: is not valid text" },
        { Level("{ \"template\": \"Coin\", \"distance\": \"\\ud800\" }"), "items[0].distance: is not valid text" },
        { Level("{ \"template\": \"Gate\", \"distance\": 20, \"params\": { \"op\": \"\\ud800\" } }"), "items[0].params.op: is not valid text" },
        { Level("{ \"template\": \"Coin\", \"distance\": 1e400 }"), "items[0].distance: 1e400 is out of range" },
        { Level("{ \"template\": \"Coin\", \"distance\": 20, \"offset\": -1e30 }"), "items[0].offset: -1e30 is out of range" },
        { Level("{ \"template\": \"Gate\", \"distance\": 20, \"params\": { \"op\": \"x1e-30\" } }"), "items[0].params.op: expected an operation" },
        { Level("{ \"template\": \"Gate\", \"distance\": 20, \"params\": { \"op\": \"+2147483648\" } }"), "items[0].params.op: expected an operation" },
        { Level(name: "\"" + new string('n', 201) + "\""), "name: is 201 characters long; a text holds at most 200" },
        { Level("{ \"template\": \"Coin\", \"distance\": 20, \"params\": { \"a\": 1, \"b\": 2, \"c\": 3, \"d\": 4, \"e\": 5, \"f\": 6, \"g\": 7, \"h\": 8, \"i\": 9 } }"), "items[0].params: an object takes at most 8 parameters" },
        { Level().Replace("[0,0,120]", "[0,0,9000] }, { \"position\": [9000,0,9000] }, { \"position\": [9000,0,0]"), "m long; a track runs at most 5000 m" },
        { Level().Replace("\"track\": {", "\"trackMesh\": { \"builder\": { \"sliceShape\": \"Circular\", \"slicePoints\": 1024 } }, \"track\": { \"resolution\": 100,"), "the road generated at load would have about" },
        { new string('[', 100_000), "is not valid JSON" },
        { Level(string.Join(", ", Enumerable.Repeat("{ \"template\": \"Spectator\", \"distance\": 20, \"offset\": 5 }", 800))), "items: the level's objects would take about 16.9 MB of memory; a level takes at most 16 MB" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_or_oversized_input_is_one_line_naming_the_place_and_never_an_exception(string text, string problem)
    {
        var report = Validation.Validate(text, "bad.json");

        Assert.False(report.IsValid);
        Assert.All(report.Lines(), line => Assert.Matches(new Regex(@"^bad\.json(:\d+: \S+: |: line \d+, column \d+: ).+"), line));
        Assert.Contains(report.Lines(), line => line.Contains(problem));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_unread()
    {
        using var folder = new TempFolder();
        string file = folder.File("huge.json");
        File.WriteAllText(file, Level() + new string(' ', LevelLimits.FileBytes));

        var report = Validation.ValidateFile(file);

        Assert.Equal($"{file}: is {new FileInfo(file).Length} bytes; a level file holds at most {LevelLimits.FileBytes} bytes (4 MiB)", Assert.Single(report.Lines()));
    }

    [Fact]
    public void Copies_of_one_faulty_item_are_one_line_with_their_count()
    {
        string copies = string.Join(", ", Enumerable.Repeat("{ \"template\": \"Crate\", \"distance\": 20 }", 5000));
        string stacked = string.Join(", ", Enumerable.Repeat("{ \"template\": \"Coin\", \"distance\": 30 }", 5000));

        var lines = Validation.Validate(Level(copies + ", " + stacked), "t.json").Lines().ToList();

        Assert.Equal(2, lines.Count);
        Assert.Contains("items[0].template: no track object is called \"Crate\"", lines[0]);
        Assert.EndsWith("; 4999 more like it, the last at items[4999].template", lines[0]);
        Assert.Contains("items[5001]: Coin at 30 m overlaps Coin at 30 m (items[5000]); 4998 more like it, the last at items[9999]", lines[1]);
    }

    [Fact]
    public void Every_shipped_level_keeps_well_inside_the_limits()
    {
        foreach (var file in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json"))
        {
            var report = Validation.ValidateFile(file);
            Assert.True(report.IsValid && report.IsBaked, string.Join("\n", report.Lines()));
            var level = report.Level!;
            Assert.True(new FileInfo(file).Length * 4 < LevelLimits.FileBytes, $"{file} is near the size limit");
            Assert.True(level.Items.Count * 10 < LevelLimits.Items && level.Stairs!.Multipliers.Count * 2 < LevelLimits.StairSteps, $"{file} is near a count limit");
        }
    }
}
