using System.Globalization;

namespace CoinTower.Desktop;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>. Flags take their value as the next word or after '='.</summary>
internal static class CommandLine
{
    /// <summary>Exit code for a command line the game does not understand.</summary>
    public const int UsageExitCode = 2;

    public const string Usage =
        """
        Usage: CoinTower.Desktop [options]
          --headless           run the game with no window (fixed 1/60 s frames, as fast as possible)
          --autoplay           let the autopilot play
          --levels N           stop after N levels (with --autoplay)
          --data-dir DIR       keep settings, the log and screenshots in DIR
          --screenshot PATH    write a PNG to PATH after --frames frames (default 60), then exit
          --frames N           run N frames, then exit
          --width W            window width in pixels (default: as last time, first 540)
          --height H           window height in pixels (default: as last time, first 960)
          --seed N             random seed
          --frame-stats N      run N frames (fixed 1/60 s, unpaced), print one JSON line of frame figures
                               over the frames after the first 60, then exit (window or --headless)
          --dump-frame FILE    write every mesh drawn in the last frame to FILE as JSON (for bench/RenderProbe)
          --help               show this text
        In the window: drag with the left mouse button or hold Left/Right (A/D) to steer, Space or Enter
        starts, Esc pauses, F11 switches borderless full screen, F12 saves a screenshot into the data folder.
        After a crash, a report is left in the data folder as crash-YYYYMMDD-HHMMSS.txt.
        Level authoring (bake-track, check, ...) is its own program: dotnet run --project src/Author -- help
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions { Arguments = args.ToArray() };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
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
                case "--levels":
                    if (!TakeInt(args, ref i, inline, name, 1, out int levels, out error)) return null;
                    options = options with { Levels = levels };
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, inline, name, 1, out int frames, out error)) return null;
                    options = options with { Frames = frames };
                    break;
                case "--width":
                    if (!TakeInt(args, ref i, inline, name, 64, out int width, out error)) return null;
                    options = options with { Width = width, WindowSizeGiven = true };
                    break;
                case "--height":
                    if (!TakeInt(args, ref i, inline, name, 64, out int height, out error)) return null;
                    options = options with { Height = height, WindowSizeGiven = true };
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, inline, name, int.MinValue, out int seed, out error)) return null;
                    options = options with { Seed = seed };
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, inline, name, out string? dir, out error)) return null;
                    options = options with { DataDir = dir };
                    break;
                case "--frame-stats":
                    if (!TakeInt(args, ref i, inline, name, Engine.Diagnostics.FrameStats.DefaultWarmupFrames + 1, out int statFrames, out error)) return null;
                    options = options with { FrameStats = statFrames };
                    break;
                case "--dump-frame":
                    if (!TakeText(args, ref i, inline, name, out string? dump, out error)) return null;
                    options = options with { DumpFramePath = dump };
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, inline, name, out string? path, out error)) return null;
                    options = options with { ScreenshotPath = path };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }

            bool isFlag = name is "--headless" or "--autoplay" or "--help" or "-h";
            if (isFlag && inline is not null)
            {
                error = $"option '{name}' takes no value";
                return null;
            }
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

    private static bool TakeText(IReadOnlyList<string> args, ref int i, string? inline, string name, out string? value, out string? error)
    {
        error = null;
        value = inline;
        if (value is null)
        {
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"option '{name}' needs a value";
                return false;
            }
            value = args[++i];
        }
        if (value.Length == 0)
        {
            error = $"option '{name}' needs a value";
            return false;
        }
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string? inline, string name, int min, out int value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, inline, name, out string? text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue
                ? $"option '{name}' needs a whole number, not '{text}'"
                : $"option '{name}' needs a whole number of at least {min}, not '{text}'";
            return false;
        }
        return true;
    }
}
