/*
 * Runs place-interval against small level files and reads the results back with LevelFileReader,
 * next to checks on the raw text. The fixture's level has four items on a 60 m track, so tests
 * that use it skip four to reach the placed ones. Successful runs must add items at the end and
 * disturb nothing else; dry runs, failures and usage errors must leave the file's text exactly as
 * it was. Seeds are given where offsets or order are random, so that results repeat.
 */
using CoinTower.Content.Levels;

namespace CoinTower.Author.Tests;

public class PlaceIntervalCommandTests
{
    [Fact]
    public void A_row_of_items_joins_the_end_of_the_list_and_every_other_line_stays_as_written()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        // Two names for three items are used in turn, giving Coin, Rock, Coin. Distances are from
        // + index × interval: 30, 31.5 and 33.
        int code = author.Run("place-interval", file, "--template", "Coin,Rock", "--from", "30", "--count", "3", "--interval", "1.5", "--seed", "4");

        Assert.True(code == CommandTable.Success, author.Errors);
        var level = LevelFileReader.ReadFile(file);
        Assert.Equal(7, level.Items.Count);
        Assert.Equal(new[] { "Coin", "Rock", "Coin" }, level.Items.Skip(4).Select(i => i.Template));
        Assert.Equal(new[] { 30f, 31.5f, 33f }, level.Items.Skip(4).Select(i => i.Distance));
        string text = File.ReadAllText(file);
        // The former last item gains a comma and the new last one has none. Removing "\r" from the
        // literal keeps the match working when this source is checked out with Windows line ends.
        Assert.Contains("""
                { "template": "Coin", "distance": 20 },
                { "template": "Coin", "distance": 30 },
                { "template": "Rock", "distance": 31.5 },
                { "template": "Coin", "distance": 33 }
              ],
            """.Replace("\r", ""), text);
        // All the text before the first Coin entry has to be unchanged, including its spacing.
        Assert.StartsWith(AuthorFixture.Level[..AuthorFixture.Level.IndexOf("{ \"template\": \"Coin\"", StringComparison.Ordinal)], text);
        Assert.Contains("placed 3 item(s) from 30 m to 33 m (seed 4)", author.Output);
        // The level is still the only file in the folder, so no temporary or backup copy is left
        // over.
        Assert.Equal(new[] { file }, Directory.GetFiles(author.Folder));
    }

    [Fact]
    public void Random_offsets_and_order_repeat_with_the_seed_and_a_dry_run_writes_nothing()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");
        // --dry-run has to stay last in this array, because the real run further down drops it
        // with args[..^1].
        string[] args = { "place-interval", file, "--template", "Coin,Rock,Tree", "--random-order", "--from", "25", "--count", "6", "--interval", "2",
            "--offset-min", "-1.5,0,0", "--offset-max", "1.5,0,0.5", "--seed", "11", "--dry-run" };

        Assert.Equal(CommandTable.Success, author.Run(args));
        string first = author.Output;
        Assert.Equal(CommandTable.Success, author.Run(args));
        // Equal output also shows that Output holds one run at a time, and that the first dry run
        // changed nothing the second one reads.
        Assert.Equal(first, author.Output);
        Assert.Contains("would place 6 item(s)", first);
        Assert.Equal(AuthorFixture.Level, File.ReadAllText(file));

        Assert.Equal(CommandTable.Success, author.Run(args[..^1]));
        var placed = LevelFileReader.ReadFile(file).Items.Skip(4).ToList();
        Assert.Equal(6, placed.Count);
        Assert.All(placed, item =>
        {
            Assert.InRange(item.Offset, -1.5f, 1.5f);
            // The offset's x goes to item.Offset, while its z is added to the distance. Item i
            // therefore lies between 25 + 2i and 25 + 2i + 0.5; for i = 2 that is 29 to 29.5. The
            // extra 0.001 allows for float rounding.
            Assert.InRange(item.Distance - 25f - 2f * placed.IndexOf(item), -0.001f, 0.501f);
        });
    }

    [Fact]
    public void Parameters_go_on_every_item_in_one_line()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        Assert.Equal(CommandTable.Success, author.Run("place-interval", file, "--template", "Coin", "--from", "40", "--count", "2", "--interval", "1", "--params", "{ \"value\": 5 }"));

        var items = LevelFileReader.ReadFile(file).Items;
        Assert.All(items.Skip(4), item => Assert.Equal(5, item.Parameters["value"].GetInt32()));
        // The parameters are written in compact form, so the spaces typed inside "{ \"value\": 5
        // }" are gone in the file.
        Assert.Contains("{ \"template\": \"Coin\", \"distance\": 41, \"params\": {\"value\":5} }", File.ReadAllText(file));
    }

    /// <summary>
    /// Level texts whose lists end in different ways. The two waypoints lie 60 apart, which leaves
    /// room for items at 10 and 15, and the words "keep it" mark the layouts whose comment must
    /// survive.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        { "an empty list", """{ "name": "L", "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 60] } ] }, "items": [] }""" },
        { "no list at all", """
            {
              "name": "L",
              "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 60] } ] }
            }
            """ },
        { "a trailing comma and a comment after the last item", """
            {
              "name": "L",
              "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 60] } ] },
              "items": [
                { "template": "Rock", "distance": 3 }, // the first rock, keep it
              ]
            }
            """ },
        { "a comment after the last item without a comma", """
            {
              "name": "L",
              "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 60] } ] },
              "items": [
                { "template": "Rock", "distance": 3 } /* a rock, keep it */
              ]
            }
            """ },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Items_are_added_whatever_the_list_looks_like(string layout, string text)
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json", text);
        // Counted with the game's reader before the run: 0 for the empty or missing list and 1 for
        // the others. The new items are then those after this many.
        int before = LevelFileReader.Read(text, file).Items.Count;

        Assert.True(author.Run("place-interval", file, "--template", "Coin", "--from", "10", "--count", "2", "--interval", "5") == CommandTable.Success, $"{layout}: {author.Errors}");

        string written = File.ReadAllText(file);
        var items = LevelFileReader.Read(written, file).Items;
        Assert.Equal(new[] { 10f, 15f }, items.Skip(before).Select(i => i.Distance));
        // Layouts without a comment skip this check; for the others, the comment style in the
        // input selects the text to look for.
        if (text.Contains("keep it")) Assert.Contains(text.Contains("/*") ? "/* a rock, keep it */" : "// the first rock, keep it", written);
    }

    [Fact]
    public void A_row_that_runs_off_the_track_is_refused_and_the_file_is_left_alone()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        // The items would stand at 55, 57, 59 and 61 m. Only the fourth is past 60, yet the three
        // that fit are not written either.
        Assert.Equal(CommandTable.FailureExitCode, author.Run("place-interval", file, "--template", "Coin", "--from", "55", "--count", "4", "--interval", "2"));

        Assert.Contains("item 4 of 4 would stand at 61 m, off the track (0 to 60 m); nothing was written", author.Errors);
        Assert.Equal(AuthorFixture.Level, File.ReadAllText(file));
        Assert.Equal(new[] { file }, Directory.GetFiles(author.Folder));
    }

    [Fact]
    public void A_level_that_does_not_read_is_named_with_its_line_and_left_alone()
    {
        using var author = new AuthorFixture();
        // The text stays valid JSON; only the type of one value is wrong, so the error comes from
        // reading the level and can name the field.
        string broken = AuthorFixture.Level.Replace("\"distance\": 8,", "\"distance\": \"eight\",");
        string file = author.Write("broken.json", broken);

        Assert.Equal(CommandTable.FailureExitCode, author.Run("place-interval", file, "--template", "Coin", "--from", "1", "--count", "1", "--interval", "1"));

        Assert.Contains($"{file}:7: items[1].distance: expected a number, found the text \"eight\"", author.Errors);
        Assert.Equal(broken, File.ReadAllText(file));
    }

    /// <summary>
    /// Each row gives one bad setting. "Coin," is refused for the empty name after its comma, and
    /// -2 is taken as the value of --from, not as another option.
    /// </summary>
    [Theory]
    [InlineData("--count must be at least 1, found 0", "--count", "0")]
    [InlineData("--interval must be greater than 0, found 0", "--interval", "0")]
    [InlineData("--from must not be negative, found -2", "--from", "-2")]
    [InlineData("the offsets' y must be 0", "--offset-max", "0,1,0")]
    [InlineData("--offset-min expects x,y,z (three numbers), found \"1,2\"", "--offset-min", "1,2")]
    [InlineData("--params expects a JSON object", "--params", "[1, 2]")]
    [InlineData("--template expects names separated by commas, found \"Coin,\"", "--template", "Coin,")]
    [InlineData("--template: no track object is called \"Cion\"; known: Coin, Rock, Tree", "--template", "Cion")]
    public void A_wrong_setting_is_named_before_anything_is_read_or_written(string message, string option, string value)
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");
        // Starts from settings that work and overrides or adds a single one, so the bad value is
        // the only possible cause. A dictionary holds each option once, which avoids the separate
        // "given twice" error.
        var args = new Dictionary<string, string> { ["--template"] = "Coin", ["--from"] = "10", ["--count"] = "3", ["--interval"] = "1" };
        args[option] = value;

        // Flattens the pairs so that each option is directly followed by its value, as on a
        // command line.
        Assert.Equal(CommandTable.UsageExitCode, author.Run(new[] { "place-interval", file }.Concat(args.SelectMany(a => new[] { a.Key, a.Value })).ToArray()));

        Assert.Contains(message, author.Errors);
        Assert.Equal(AuthorFixture.Level, File.ReadAllText(file));
    }
}
