using CoinTower.Content.Levels;

namespace CoinTower.Author.Tests;

/// <summary>
/// The authoring commands against hostile input: check reports every malformed file as a problem line (exit 1),
/// place-interval refuses nonsense options by name (exit 2) and never writes a level the check would refuse,
/// and bake-track writes through a symbolic link.
/// </summary>
public class AuthoringLimitsTests
{
    /// <summary>A straight 120 m level of the game's own track objects, passing the check.</summary>
    private const string GameLevel = """
        {
          "name": "Straight",
          "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 120] } ], "width": 4 },
          "items": [
            { "template": "Coin", "distance": 10 }
          ],
          "finish": { "distance": 90 },
          "stairs": { "multipliers": [1, 2, 3] }
        }
        """;

    /// <summary>The command table with the game's track objects, as <c>author</c> runs.</summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandTable.CreateDefault().Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("\"name\": \"Straight\"", "\"name\": \"\\ud800\"", ":2: name: is not valid text")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10 }", "{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": \"-2147483648\" } }", ":5: items[0].params.op: expected an operation")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10 }", "{ \"template\": \"WideGate\", \"distance\": 10 }", ":5: items[0].params: WideGate needs the parameter \"op\"")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10 }", "{ \"template\": \"TwoGates\", \"distance\": 10, \"params\": { \"right\": \"x2\" } }", ":5: items[0].params: TwoGates needs the parameter \"left\"")]
    [InlineData("\"distance\": 90 }", "\"distance\": 115 }", ":8: stairs: the stairs run to")]
    [InlineData("[1, 2, 3]", "[1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63, 64, 65, 66, 67, 68, 69, 70, 71, 72, 73, 74, 75, 76, 77, 78, 79, 80, 81, 82, 83, 84, 85, 86, 87, 88, 89, 90, 91, 92, 93, 94, 95, 96, 97, 98, 99, 100, 101]", ":8: stairs.multipliers: holds 101 steps; a level has at most 100")]
    public void Check_reports_a_hostile_level_as_a_line_and_exit_1(string find, string replace, string expected)
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", GameLevel.Replace(find, replace));

        var (code, _, errors) = Run("check", file);

        Assert.Equal(CommandTable.FailureExitCode, code);
        Assert.Contains(file + expected, errors);
    }

    [Fact]
    public void Forty_copies_of_one_item_are_one_line_with_their_count()
    {
        using var author = new AuthorFixture();
        string copies = string.Join(",\n    ", Enumerable.Repeat("{ \"template\": \"Coin\", \"distance\": 10 }", 40));
        string file = author.Write("level.json", GameLevel.Replace("{ \"template\": \"Coin\", \"distance\": 10 }", copies));

        var (code, _, errors) = Run("check", file);

        Assert.Equal(CommandTable.FailureExitCode, code);
        Assert.Equal($"{file}:6: items[1]: Coin at 10 m overlaps Coin at 10 m (items[0]); 38 more like it, the last at items[39]", errors.TrimEnd());
    }

    [Theory]
    [InlineData("--count", "2147483647", "Coin", null, "--count must be at most 10000 (the most items a level holds), found 2147483647")]
    [InlineData("--params", "{\"op\":\"-2147483648\"}", "Gate", null, "--params: Gate's \"op\": expected an operation")]
    [InlineData("--params", "{\"amount\":2147483647}", "Coins", null, "--params: Coins's \"amount\": expected a whole number from 2 to 100")]
    [InlineData("--params", "{\"colour\":1}", "Coin", null, "--params: Coin has no parameter \"colour\"")]
    [InlineData("--interval", "1", "WideGate", null, "--params: WideGate needs the parameter \"op\"")]
    [InlineData("--offset-min", "1,0,0", "Coin", "-1,0,0", "--offset-min must not exceed --offset-max, found x 1 > -1")]
    public void Place_interval_refuses_nonsense_naming_the_option_and_writes_nothing(string option, string value, string template, string? offsetMax, string expected)
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", GameLevel);
        var args = new List<string> { "place-interval", file, "--template", template, "--from", "20", "--count", "3", "--interval", "4" };
        int at = args.IndexOf(option);
        if (at >= 0) args[at + 1] = value;
        else args.AddRange(new[] { option, value });
        if (offsetMax is not null) args.AddRange(new[] { "--offset-max", offsetMax });

        var (code, _, errors) = Run(args.ToArray());

        Assert.Equal(CommandTable.UsageExitCode, code);
        Assert.Contains(expected, errors);
        Assert.Equal(GameLevel, File.ReadAllText(file));
    }

    [Fact]
    public void Place_interval_writes_only_rows_that_pass_the_check()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", GameLevel);

        var (overlapping, _, errors) = Run("place-interval", file, "--template", "Coin", "--from", "10", "--count", "3", "--interval", "2");
        Assert.Equal(CommandTable.FailureExitCode, overlapping);
        Assert.Contains("nothing was written", errors);
        Assert.Contains(":6: items[1]: Coin at 10 m overlaps Coin at 10 m (items[0])", errors);
        Assert.Equal(GameLevel, File.ReadAllText(file));

        var (placed, _, placeErrors) = Run("place-interval", file, "--template", "WideGate,Coins", "--from", "30", "--count", "4", "--interval", "5", "--params", "{\"op\":\"+3\"}");
        Assert.Equal(CommandTable.UsageExitCode, placed);
        Assert.Contains("--params: Coins has no parameter \"op\"", placeErrors);

        Assert.Equal(CommandTable.Success, Run("place-interval", file, "--template", "Gate", "--from", "30", "--count", "4", "--interval", "5", "--params", "{\"op\":\"x2\"}").Code);
        var (checkedCode, output, checkErrors) = Run("check", file);
        Assert.True(checkedCode == CommandTable.Success, checkErrors);
        Assert.Contains(file + ": ok", output);
    }

    [Fact]
    public void Bake_track_on_a_symbolic_link_writes_through_to_its_target()
    {
        using var author = new AuthorFixture();
        string target = author.Write("target.json", GameLevel);
        string link = Path.Combine(author.Folder, "link.json");
        File.CreateSymbolicLink(link, target);

        var (code, _, errors) = Run("bake-track", link);

        Assert.True(code == CommandTable.Success, errors);
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.NotNull(LevelFileReader.ReadFile(target).TrackMesh);
        Assert.Equal(new[] { link, target }.Order(), Directory.GetFiles(author.Folder).Order());
    }
}
