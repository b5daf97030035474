/*
 * Turns the words of the command line into one LaunchOptions value, or into a null result with a
 * one-line reason. Parse walks the words once: it splits off an inline value at '=', picks the
 * option in a switch, and lets TakeText and TakeInt fetch and check any value, moving the shared
 * index when that value is the next word. Rules that span several options are tested only after
 * the walk, so the order of the words does not matter to them. CheckStartLevel stands apart from
 * Parse because it needs the number of levels in the folder.
 */
using System.Globalization;

namespace CoinTower.Desktop;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>. Flags take their value as the next word or after '='.</summary>
internal static class CommandLine
{
    /// <summary>Exit code for a command line the game does not understand.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Written by hand and not derived from the switch in Parse, so a new, renamed or removed
    /// option has to be changed in both places. The raw string drops the indentation of its closing
    /// quotes from each line, so the text prints flush left.
    /// </summary>
    public const string Usage =
        """
        Usage: CoinTower.Desktop [options]
          --headless           no window: fixed 1/60 s frames, as fast as the machine allows
          --autoplay           let the autopilot play; --levels N stops after N levels (a line each)
          --seed N             fix every random choice
          --data-dir DIR       keep settings, the log, screenshots and crash reports in DIR
          --levels-dir DIR     play the level files in DIR instead of the shipped ones
          --level N            start at level N (1: the first) this run; the stored progress stays as is
          --edit FILE          open the level file in the level editor (a new level if there is none)
          --frames N           run N frames, then exit; --screenshot PATH writes a PNG then (default 60)
          --width W --height H window size in pixels (default: as last time, first 540 x 960)
          --verbose, --quiet   debug lines too / only warnings and errors on the console
          --debug              let the settings' hidden debug panel open
          --frame-stats N      run N frames, print one JSON line of frame figures (after the first 60), exit
          --dump-frame FILE    write every mesh drawn in the last frame as JSON (for bench/RenderProbe)
          --version, --help/-h print the version and the commit it was built from / this text
        Keys: drag or Left/Right (A/D) steer; Space or Enter starts, presses NEXT, TRY AGAIN and the focused
          button; Esc pauses and resumes, closes the settings; Tab, Shift+Tab and the arrows move the focus
          ring, Left/Right change a focused slider; F2 frame rate; F3 authoring overlay; F11 borderless full
          screen; F12 screenshot into the data folder; F4 opens the level on the menu in the level editor.
        Gamepad: left stick or d-pad steers; A starts, presses NEXT, TRY AGAIN and the focused button;
          B goes back (closes the settings, resumes); Start pauses and resumes; d-pad moves the focus.
        No display? Use --headless, or run under xvfb-run -a -s "-screen 0 1920x1080x24".
        After a crash, a report is left in the data folder as crash-YYYYMMDD-HHMMSS.txt.
        """;

    /// <summary>What --help prints: the version on the first line, then <see cref="Usage"/>.</summary>
    public static string Help => Hosting.BuildInfo.Describe() + Environment.NewLine + Usage;

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each option replaces this value with a changed copy, so when an option is repeated the
        // last one wins: "--seed 1 --seed 2" leaves Seed at 2. The words are copied into an array
        // of their own.
        var options = new LaunchOptions { Arguments = args.ToArray() };
        error = null;
        // The index is also moved inside the loop: TakeText and TakeInt get it by reference and
        // step onto the word they use as a value, so that word is not read again as an option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b". Requiring a position above 2 means at least one character follows the
            // dashes; "--=5" stays whole and ends as an unknown option. Words with a single dash
            // are not split either, so "-h=1" is unknown too.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--help":
                case "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--quiet":
                    options = options with { Quiet = true };
                    break;
                case "--debug":
                    options = options with { Debug = true };
                    break;
                case "--levels":
                    if (!TakeInt(args, ref i, inline, name, 1, out int levels, out error)) return null;
                    options = options with { Levels = levels };
                    break;
                case "--level":
                    if (!TakeInt(args, ref i, inline, name, 1, out int level, out error)) return null;
                    options = options with { StartLevel = level };
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, inline, name, 1, out int frames, out error)) return null;
                    options = options with { Frames = frames };
                    break;
                case "--width":
                    if (!TakeInt(args, ref i, inline, name, 64, out int width, out error)) return null;
                    // Giving either dimension sets WindowSizeGiven, so Width or Height alone
                    // already counts as a size from the command line.
                    options = options with { Width = width, WindowSizeGiven = true };
                    break;
                case "--height":
                    if (!TakeInt(args, ref i, inline, name, 64, out int height, out error)) return null;
                    options = options with { Height = height, WindowSizeGiven = true };
                    break;
                case "--seed":
                    // The smallest int as the minimum switches the range check off, so negative
                    // seeds pass. "--seed -5" works with a space as well, because TakeText refuses
                    // only a next word that starts with two dashes.
                    if (!TakeInt(args, ref i, inline, name, int.MinValue, out int seed, out error)) return null;
                    options = options with { Seed = seed };
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, inline, name, out string? dir, out error)) return null;
                    options = options with { DataDir = dir };
                    break;
                case "--levels-dir":
                    if (!TakeText(args, ref i, inline, name, out string? levelsDir, out error)) return null;
                    options = options with { LevelsDir = levelsDir };
                    break;
                case "--frame-stats":
                    // The minimum is one more than the warm-up count, so at least one frame is
                    // left to measure once the warm-up frames are dropped.
                    if (!TakeInt(args, ref i, inline, name, Engine.Diagnostics.FrameStats.DefaultWarmupFrames + 1, out int statFrames, out error)) return null;
                    options = options with { FrameStats = statFrames };
                    break;
                case "--dump-frame":
                    if (!TakeText(args, ref i, inline, name, out string? dump, out error)) return null;
                    options = options with { DumpFramePath = dump };
                    break;
                case "--edit":
                    if (!TakeText(args, ref i, inline, name, out string? editFile, out error)) return null;
                    options = options with { EditFile = editFile };
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, inline, name, out string? path, out error)) return null;
                    options = options with { ScreenshotPath = path };
                    break;
                default:
                    // A leading dash decides the wording: "-x" is reported as an unknown option, a
                    // bare word such as "foo" as an unexpected argument. The whole word is quoted,
                    // including any '=' part.
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }

            // Options that read a value use the inline text themselves, but the plain flags in the
            // switch never look at it. This list catches "--headless=1", which would otherwise be
            // accepted with its value silently ignored. A new flag without a value must be added
            // here as well as to the switch.
            bool isFlag = name is "--headless" or "--autoplay" or "--help" or "-h" or "--version" or "--verbose" or "--quiet" or "--debug";
            if (isFlag && inline is not null)
            {
                error = $"option '{name}' takes no value";
                return null;
            }
        }

        // Tested after the loop so that "--levels 3 --autoplay" and "--autoplay --levels 3" are
        // both accepted. The tests here run even when help or version was asked for, and the first
        // one that fails supplies the message.
        if (options.Levels is not null && !options.Autoplay)
        {
            error = "--levels counts the autopilot's levels; add --autoplay";
            return null;
        }
        if (options.Verbose && options.Quiet)
        {
            error = "--verbose and --quiet ask for opposite things; give one of them";
            return null;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }
        if (options.Headless && options.DumpFramePath is not null)
        {
            error = "--dump-frame needs the window; it cannot be combined with --headless";
            return null;
        }
        return options;
    }

    /// <summary>
    /// Null when <see cref="LaunchOptions.StartLevel"/> names a level of a folder of <paramref name="levelCount"/>
    /// levels (or names none); else what is wrong, naming the flag. A folder with no levels is left to the game to report.
    /// </summary>
    public static string? CheckStartLevel(LaunchOptions options, int levelCount)
        => options.StartLevel is int level && levelCount > 0 && level > levelCount
            ? $"option '--level' asks for level {level}, but there {(levelCount == 1 ? "is 1 level" : $"are {levelCount} levels")}"
            : null;

    /// <summary>
    /// Takes the inline value if there is one, else the next word, and moves the index onto that
    /// word so the caller's loop steps past it. False means the error is set and Parse must stop.
    /// </summary>
    private static bool TakeText(IReadOnlyList<string> args, ref int i, string? inline, string name, out string? value, out string? error)
    {
        error = null;
        value = inline;
        if (value is null)
        {
            // A next word starting with two dashes is taken for another option, so "--data-dir
            // --debug" reports a missing value instead of using "--debug" as a folder. A value
            // that really begins that way has to be written after '='.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"option '{name}' needs a value";
                return false;
            }
            value = args[++i];
        }
        // Reached with an empty value by "--seed=" or by an empty quoted word; both count as no
        // value.
        if (value.Length == 0)
        {
            error = $"option '{name}' needs a value";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gets the word through TakeText, so missing values are reported there, then parses it and
    /// applies the inclusive minimum.
    /// </summary>
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string? inline, string name, int min, out int value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, inline, name, out string? text, out error)) return false;
        // Only digits with an optional sign are accepted, whatever the system's culture: "1,000",
        // "2.5" and " 7" fail. A number too large for an int fails as well and gets the same
        // message as a word that is no number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            // Without a lower limit the message leaves the minimum out, as quoting the smallest
            // int would only confuse.
            error = min == int.MinValue
                ? $"option '{name}' needs a whole number, not '{text}'"
                : $"option '{name}' needs a whole number of at least {min}, not '{text}'";
            return false;
        }
        return true;
    }
}
