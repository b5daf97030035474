namespace CoinTower.Desktop;

/// <summary>What the command line asked for. Every flag is kept, including those the game does not use yet.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Run the game loop with no window, with fixed 1/60 s frames, as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Let the autopilot play.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many levels the autopilot plays before the game ends; null for no limit.</summary>
    public int? Levels { get; init; }

    /// <summary>Folder for settings, the log and screenshots instead of the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Folder of level files to play instead of the shipped ones; null for the shipped ones.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>The level file to open in the level editor (--edit FILE); null plays the game.</summary>
    public string? EditFile { get; init; }

    /// <summary>The level to start at this run, 1-based; null starts where the stored progress says. The stored progress stays as it was.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Write a PNG here after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run this many frames, then exit; null runs until the window closes or the game ends.</summary>
    public int? Frames { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when the command line set the width or the height: the window then ignores the size it had last time.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The command line as given, for the crash report.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = Array.Empty<string>();

    /// <summary>Random seed for the game; null leaves the game's own.</summary>
    public int? Seed { get; init; }

    /// <summary>Run this many frames with fixed 1/60 s frames, unpaced, then print one line of frame statistics (<c>--frame-stats N</c>).</summary>
    public int? FrameStats { get; init; }

    /// <summary>Write every mesh drawn in the last frame (and the camera and window size) to this JSON file (<c>--dump-frame FILE</c>).</summary>
    public string? DumpFramePath { get; init; }

    /// <summary>True for a run that measures (a screenshot, frame statistics, a frame dump): fixed frames, no pacing, the player's window left alone.</summary>
    public bool Measures => ScreenshotPath is not null || FrameStats is not null || DumpFramePath is not null;

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the version and the commit, and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Write debug lines too, to the console and the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Write only warnings and errors to the console; the log file keeps its usual lines.</summary>
    public bool Quiet { get; init; }

    /// <summary>Let the debug panel open (a Debug build always does).</summary>
    public bool Debug { get; init; }

    /// <summary>Whether the debug panel may open: asked for, or a Debug build.</summary>
    public bool DebugPanelAllowed => Debug || Hosting.BuildInfo.IsDebugBuild;

    /// <summary>Frames to run before the screenshot or the exit; null means no limit.</summary>
    public int? FrameLimit => Frames ?? FrameStats ?? (ScreenshotPath is not null || DumpFramePath is not null ? DefaultScreenshotFrames : null);
}
