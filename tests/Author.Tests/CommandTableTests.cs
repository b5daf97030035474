/*
 * Checks what the command table does around the commands: the help texts, the refusal of wrong
 * arguments and the adding of new commands. Most tests go through AuthorFixture.Run and look at
 * the exit code and the two captured streams; the layout test reads the default table's Usage text
 * directly. Wrong command lines share one theory, where a row gives the expected message first and
 * the arguments after it.
 */
namespace CoinTower.Author.Tests;

public class CommandTableTests
{
    [Fact]
    public void Without_a_command_the_list_goes_to_the_error_stream_and_help_prints_it()
    {
        using var author = new AuthorFixture();

        Assert.Equal(CommandTable.UsageExitCode, author.Run());
        Assert.Contains("place-interval", author.Errors);

        Assert.Equal(CommandTable.Success, author.Run("help"));
        foreach (var name in new[] { "bake-track", "check", "combine-static", "combine-skinned", "fit-box", "place-interval", "difficulty" }) Assert.Contains(name, author.Output);

        Assert.Equal(CommandTable.Success, author.Run("help", "fit-box"));
        // StartsWith holds only because Output covers the latest run alone; otherwise it would
        // still begin with the general command list.
        Assert.StartsWith("Usage: author fit-box", author.Output);
    }

    /// <summary>
    /// In each row the first string is the expected part of the message and the rest become args.
    /// The rows also fix some parsing rules: "--padding 1" and "--padding=2" count as the same
    /// option, and the -1 after --seed is taken as its value and refused as a number, not read as
    /// another option.
    /// </summary>
    [Theory]
    [InlineData("unknown command \"bake\"", "bake")]
    [InlineData("there is no command called \"nope\"", "help", "nope")]
    [InlineData("unknown option --pading; fit-box takes", "fit-box", "--character", "--pading", "1")]
    [InlineData("--padding expects a number, found \"wide\"", "fit-box", "--character", "--padding", "wide")]
    [InlineData("--padding needs a value", "fit-box", "--character", "--padding")]
    [InlineData("--character takes no value", "fit-box", "--character=yes")]
    [InlineData("--padding is given twice", "fit-box", "--character", "--padding", "1", "--padding=2")]
    [InlineData("name the level file (or give --character)", "fit-box")]
    [InlineData("name the level file (or give --character)", "combine-static")]
    [InlineData("--item picks an item of a level file; the runner is not one", "fit-box", "--character", "--item", "1")]
    [InlineData("--template picks a level's items; the runner has none", "combine-static", "--character", "--template", "Wall")]
    [InlineData("--item is required with a level file", "fit-box", "a.json")]
    [InlineData("unexpected \"a.json\"", "combine-static", "--character", "a.json")]
    [InlineData("unexpected \"extra.json\" after the level file", "place-interval", "a.json", "extra.json")]
    [InlineData("give --character", "combine-skinned")]
    [InlineData("name at least one level file", "bake-track")]
    [InlineData("name at least one level file", "check")]
    [InlineData("unknown option --fix; check takes no options", "check", "--fix", "a.json")]
    [InlineData("--runs expects a whole number from 1 to 100000, found \"many\"", "difficulty", "--runs", "many")]
    [InlineData("--seed expects a whole number", "difficulty", "--seed", "-1")]
    [InlineData("unexpected \"a.json\"", "difficulty", "a.json")]
    public void A_wrong_command_line_names_the_problem_and_exits_with_2(string message, params string[] args)
    {
        using var author = new AuthorFixture();

        Assert.Equal(CommandTable.UsageExitCode, author.Run(args));
        Assert.Contains(message, author.Errors);
    }

    [Fact]
    public void Another_command_can_join_the_table_and_gets_the_same_argument_checks()
    {
        using var author = new AuthorFixture();
        // The command declares the flag "loud" and no other option. Its callback counts the
        // positional words, so "a b --loud" prints "2!": two words, with the flag adding the mark.
        author.Table.Add(new AuthorCommand("count", "count the words", "Usage: author count WORD... [--loud]", new[] { "loud" }, Array.Empty<string>(),
            context =>
            {
                context.Output.WriteLine(context.Args.Flag("loud") ? $"{context.Args.Positional.Count}!" : $"{context.Args.Positional.Count}");
                return CommandTable.Success;
            }));

        Assert.Equal(CommandTable.Success, author.Run("count", "a", "b", "--loud"));
        Assert.Equal("2!", author.Output.Trim());
        // The callback returns Success whenever it runs, so the usage exit code shows that the
        // table refused the undeclared --quiet before calling it.
        Assert.Equal(CommandTable.UsageExitCode, author.Run("count", "--quiet"));
        // Adding a command that is already in the table throws instead of replacing it.
        Assert.Throws<ArgumentException>(() => author.Table.Add(author.Table.Commands[0]));
    }

    [Fact]
    public void The_command_list_puts_every_summary_in_one_column_three_spaces_past_the_longest_name()
    {
        var table = CommandTable.CreateDefault();
        // Trimming the final line feed avoids an empty last entry, and Skip(1) drops the "Usage:"
        // heading, leaving one line per command plus the help line.
        var lines = table.Usage.TrimEnd('\n').Split('\n').Skip(1).ToList();
        int longest = table.Commands.Max(c => c.Name.Length);

        // The extra line is help, which is not in Commands. This count must come first because Zip
        // stops at the shorter list and would hide missing or surplus lines.
        Assert.Equal(table.Commands.Count + 1, lines.Count);
        foreach (var (command, line) in table.Commands.Zip(lines))
            Assert.Equal("  " + command.Name.PadRight(longest + 3) + command.Summary, line);
        // The help line is padded to the same width, although longest is measured over Commands
        // alone. With a longest name of 15 characters, summaries start after 2 + 15 + 3 = 20
        // characters.
        Assert.Equal("  " + "help COMMAND".PadRight(longest + 3) + "how to use one command", lines[^1]);
        Assert.StartsWith("Usage: author COMMAND [ARGUMENTS]", table.Usage);
        Assert.Throws<ArgumentException>(() => table.Add(table.Commands[0]));
    }
}
