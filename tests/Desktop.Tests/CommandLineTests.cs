/*
 * Checks how the command line becomes options, which error text each bad input gives, and what the
 * program prints for help, version and usage. Most tests call Parse directly, which returns either
 * options with a null error or null with a reason. Two tests go through Program.Main instead and
 * swap a console stream for a string writer to read the output. That swap affects the whole
 * process, so it relies on the assembly running its tests one at a time.
 */
using CoinTower.Desktop.Hosting;

namespace CoinTower.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArguments_OpenThePortraitWindow()
    {
        var options = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.False(options.Headless);
        Assert.Equal(540, options.Width);
        Assert.Equal(960, options.Height);
        // No limit means the window is not closed after a set number of frames.
        Assert.Null(options.FrameLimit);
    }

    [Fact]
    public void EveryFlag_IsReadAndKept_WithValuesAsNextWordOrAfterEquals()
    {
        // Mixes both ways of giving a value. The seed's -7 starts with a dash and must still be
        // taken as a value, not as another option.
        var options = CommandLine.Parse(new[]
        {
            "--autoplay", "--levels", "3", "--data-dir=/tmp/ct", "--seed", "-7", "--width", "1280", "--height=720", "--frames", "90",
            "--levels-dir", "/tmp/levels", "--level", "4",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Autoplay);
        Assert.Equal(3, options.Levels);
        Assert.Equal("/tmp/ct", options.DataDir);
        Assert.Equal("/tmp/levels", options.LevelsDir);
        Assert.Equal(4, options.StartLevel);
        Assert.Equal(-7, options.Seed);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Equal(90, options.FrameLimit);
    }

    [Fact]
    public void AScreenshotWithoutFrames_IsTakenAfterSixtyFrames()
    {
        // A screenshot run has to end by itself, so it gets a limit of 60 frames when --frames is
        // absent.
        var options = CommandLine.Parse(new[] { "--screenshot", "out.png" }, out _);
        Assert.Equal("out.png", options!.ScreenshotPath);
        Assert.Equal(60, options.FrameLimit);
    }

    /// <summary>
    /// The first string is the exact error and the rest are the arguments. A following word that is
    /// itself an option does not count as a value, so --levels --autoplay reports a missing value.
    /// Limits are inclusive: 0 fails where at least 1 is needed, and --frame-stats refuses 60
    /// because it starts at 61. The combination cases use flags that are valid alone and fail only
    /// together.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'level3'", "level3")]
    [InlineData("option '--levels' needs a value", "--levels")]
    [InlineData("option '--levels' needs a value", "--levels", "--autoplay")]
    [InlineData("option '--frames' needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("option '--width' needs a whole number of at least 64, not 'wide'", "--width", "wide")]
    [InlineData("option '--seed' needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("option '--headless' takes no value", "--headless=yes")]
    [InlineData("--screenshot needs the window; it cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--levels counts the autopilot's levels; add --autoplay", "--headless", "--levels", "3")]
    [InlineData("--verbose and --quiet ask for opposite things; give one of them", "--quiet", "--verbose")]
    [InlineData("option '--data-dir' needs a value", "--data-dir", "--headless")]
    [InlineData("option '--verbose' takes no value", "--verbose=2")]
    [InlineData("--dump-frame needs the window; it cannot be combined with --headless", "--headless", "--dump-frame", "f.json")]
    [InlineData("option '--frame-stats' needs a whole number of at least 61, not '60'", "--frame-stats", "60")]
    [InlineData("option '--dump-frame' needs a value", "--dump-frame")]
    [InlineData("option '--level' needs a whole number of at least 1, not '0'", "--level", "0")]
    [InlineData("option '--level' needs a whole number of at least 1, not '-3'", "--level=-3")]
    [InlineData("option '--level' needs a whole number of at least 1, not 'three'", "--level", "three")]
    [InlineData("option '--level' needs a value", "--level")]
    public void BadCommandLines_AreRefusedWithAReason(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    /// <summary>
    /// An explicit --frames wins over the count from --frame-stats, so 500 with 90 runs 90 frames.
    /// Dumping a frame falls back to 60, like a screenshot. A plain frame limit alone does not make
    /// the run a measuring one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frame-stats", "300" }, 300, true)]
    [InlineData(new[] { "--headless", "--frame-stats=500", "--frames", "90" }, 90, true)]
    [InlineData(new[] { "--dump-frame", "frame.json" }, 60, true)]
    [InlineData(new[] { "--frames", "10" }, 10, false)]
    public void MeasuringRuns_RunTheirFramesUnpacedAndLeaveTheWindowAlone(string[] args, int frames, bool measures)
    {
        var options = CommandLine.Parse(args, out var error);
        // Passing the error as the message makes a refused command line show its reason when the
        // test fails.
        Assert.True(options is not null, error);
        Assert.Equal(frames, options.FrameLimit);
        Assert.Equal(measures, options.Measures);
    }

    [Theory]
    [InlineData("unknown option '--turbo'", "--turbo")]
    [InlineData("unexpected argument 'author'", "author", "check", "level.json")]
    public void AnUnknownFlagOrWord_PrintsTheUsageAndExitsWithTwo(string reason, params string[] args)
    {
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            // Restored even when the assertion throws, or later tests would write their errors
            // into this writer.
            Console.SetError(saved);
        }
        Assert.Contains(reason, captured.ToString());
        Assert.Contains("Usage: CoinTower.Desktop", captured.ToString());
    }

    [Fact]
    public void Help_StartsWithTheVersion_AndNamesEveryFlagAndKey_OnOneScreen()
    {
        // Line endings are unified so that a carriage return does not count towards the width, and
        // the trimmed end keeps a final line break from counting as a 25th line.
        var lines = CommandLine.Help.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.StartsWith($"Coin Tower {BuildInfo.Version} (commit ", lines[0]);
        Assert.True(lines.Length <= 24, $"--help takes {lines.Length} lines; a terminal shows 24");
        Assert.All(lines, line => Assert.True(line.Length <= 100, $"too wide for one screen: {line}"));
        string text = CommandLine.Help;
        // A flag or key added to the program is not covered until it is listed here too.
        foreach (var word in new[]
        {
            "--headless", "--autoplay", "--levels", "--seed", "--data-dir", "--screenshot", "--frames", "--width", "--height",
            "--verbose", "--quiet", "--debug", "--version", "--help", "--level", "--levels-dir", "F2", "F3", "F11", "F12", "Esc", "Space", "Enter", "Left/Right", "A/D",
        })
            Assert.Contains(word, text);
    }

    /// <summary>
    /// The text after the plus sign is the commit, cut to 12 characters: the 40-character hash
    /// becomes 6c3361c2a743, while abc stays whole. A missing plus sign and nothing after it both
    /// give unknown.
    /// </summary>
    [Theory]
    [InlineData("0.2.0+6c3361c2a74362aff18e4353c5d57aa31b034d6b", "0.2.0", "6c3361c2a743")]
    [InlineData("0.2.0+abc", "0.2.0", "abc")]
    [InlineData("0.2.0", "0.2.0", "unknown")]
    [InlineData("0.2.0+", "0.2.0", "unknown")]
    public void TheBuildsVersion_IsSplitIntoVersionAndCommit(string informational, string version, string commit)
        => Assert.Equal((version, commit), BuildInfo.Parse(informational));

    [Fact]
    public void Version_PrintsTheVersionAndCommit_AndExitsWithZero()
    {
        var saved = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--version" }));
        }
        finally
        {
            Console.SetOut(saved);
        }
        // The pattern stops before the closing bracket, so further text may follow the commit.
        // Both a 12-digit hash and unknown are accepted, which lets the test pass in a build
        // without commit information.
        Assert.Matches(@"^Coin Tower \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)", captured.ToString());
    }
}
