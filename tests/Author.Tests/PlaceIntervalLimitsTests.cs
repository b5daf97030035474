/*
 * Tests the edges of what place-interval accepts: wrong settings, rows that fit on the track, a
 * row that runs past its end, and offsets with only an upper bound. Refused runs are checked by
 * exit code, message and an unchanged level text; accepted ones are read back with
 * LevelFileReader, skipping the fixture's own four items.
 */
using CoinTower.Content.Levels;

namespace CoinTower.Author.Tests;

/// <summary>Where a row of items may go on the fixture's 60 m track, and what the command says when it may not.</summary>
public class PlaceIntervalLimitsTests
{
    /// <summary>
    /// The first string is the expected reason and the others are the options. The two y rows cover
    /// both bounds: a non-zero y is refused in --offset-max and in --offset-min, whether positive
    /// or negative.
    /// </summary>
    [Theory]
    [InlineData("--count must be at least 1, found 0", "--from", "10", "--count", "0", "--interval", "1")]
    [InlineData("--interval must be greater than 0, found 0", "--from", "10", "--count", "2", "--interval", "0")]
    [InlineData("--interval must be greater than 0, found -1", "--from", "10", "--count", "2", "--interval", "-1")]
    [InlineData("--from must not be negative, found -0.5", "--from", "-0.5", "--count", "2", "--interval", "1")]
    [InlineData("the offsets' y must be 0", "--from", "10", "--count", "2", "--interval", "1", "--offset-max", "1,1,0")]
    [InlineData("the offsets' y must be 0", "--from", "10", "--count", "2", "--interval", "1", "--offset-min", "0,-1,0", "--offset-max", "0,0,0")]
    [InlineData("--template: no track object is called \"Bush\"; known: ", "--template", "Bush", "--from", "10", "--count", "2", "--interval", "1")]
    public void A_row_the_command_line_gets_wrong_is_refused_with_its_reason(string reason, params string[] options)
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");
        var args = new List<string> { "place-interval", file };
        // Coin is filled in only when the row has no --template of its own, since an option given
        // twice would fail for a different reason.
        if (!options.Contains("--template")) args.AddRange(new[] { "--template", "Coin" });
        args.AddRange(options);

        Assert.Equal(CommandTable.UsageExitCode, author.Run(args.ToArray()));
        Assert.Contains(reason, author.Errors);
        Assert.Equal(AuthorFixture.Level, File.ReadAllText(file));
    }

    /// <summary>
    /// The last item stands at from + (count - 1) × interval: 0 + 2 × 9 = 18 and 31 + 2 × 9 = 49.
    /// The first row shows that a distance of exactly 0 is allowed.
    /// </summary>
    [Theory]
    [InlineData("0", "3", "9", 0f, 18f)] // from the track's start
    [InlineData("31", "3", "9", 31f, 49f)] // the last one just before the finish (an item at or past it is a problem)
    public void A_row_may_run_from_the_track_s_start_to_just_before_its_finish(string from, string count, string interval, float first, float last)
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        int code = author.Run("place-interval", file, "--template", "Coin", "--from", from, "--count", count, "--interval", interval, "--seed", "1");

        Assert.True(code == CommandTable.Success, author.Errors);
        var items = LevelFileReader.ReadFile(file).Items.Skip(4).ToList();
        Assert.Equal(first, items[0].Distance);
        Assert.Equal(last, items[^1].Distance);
        // Without offset options nothing is drawn at random, so offsets are exactly 0 and the
        // distances above can be compared without a tolerance.
        Assert.All(items, item => Assert.Equal(0f, item.Offset));
    }

    [Fact]
    public void A_row_that_would_run_past_the_track_s_end_writes_nothing_and_names_the_item()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        // The row would be 45, 53 and 61 m, so the third item is the first one past the 60 m end,
        // and the message counts items from 1.
        int code = author.Run("place-interval", file, "--template", "Coin", "--from", "45", "--count", "3", "--interval", "8", "--seed", "1");

        Assert.NotEqual(CommandTable.Success, code);
        Assert.Contains("item 3 of 3 would stand at 61 m, off the track (0 to 60 m); nothing was written", author.Errors);
        Assert.Equal(AuthorFixture.Level, File.ReadAllText(file));
    }

    [Fact]
    public void Only_an_upper_offset_bound_draws_offsets_from_zero_up_to_it_and_parameters_go_on_every_item()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        // With --offset-min left out the lower bound is 0, so x is drawn from 0 to 1.5. The fixed
        // seed makes the same offsets come up on each run.
        int code = author.Run("place-interval", file, "--template", "Rock", "--from", "30", "--count", "8", "--interval", "1",
            "--offset-max", "1.5,0,0", "--params", "{ \"value\" : 3 }", "--seed", "5");

        Assert.True(code == CommandTable.Success, author.Errors);
        var items = LevelFileReader.ReadFile(file).Items.Skip(4).ToList();
        Assert.Equal(8, items.Count);
        Assert.All(items, item => Assert.InRange(item.Offset, 0f, 1.5f));
        // The range check alone would pass if the option were ignored and all offsets stayed 0; at
        // least one must be above it.
        Assert.Contains(items, item => item.Offset > 0f);
        Assert.All(items, item => Assert.Equal(3, item.Parameters["value"].GetInt32()));
        // The spaces around the colon in the argument are not kept, because the parameters are
        // written out again in compact form.
        Assert.Contains("\"params\": {\"value\":3}", File.ReadAllText(file));
    }
}
