namespace CoinTower.Desktop.Hosting;

/// <summary>
/// Keeps the window size asked for on the command line within what can be shown: at most
/// <see cref="MaxSide"/> pixels a side, and no bigger than the screen when its size is known. An X server asked
/// for a window far past its screen ends the process from inside Xlib; a clamped window opens instead.
/// </summary>
internal static class WindowSize
{
    /// <summary>The largest side a window gets, in pixels, whatever the screen.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The size to open for <paramref name="width"/> x <paramref name="height"/> on a screen of
    /// <paramref name="screenWidth"/> x <paramref name="screenHeight"/> pixels (0 when not known), and the one
    /// warning to give when it had to shrink (null when it fits).
    /// </summary>
    public static (int Width, int Height, string? Warning) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        int maxWidth = screenWidth > 0 ? Math.Min(MaxSide, screenWidth) : MaxSide;
        int maxHeight = screenHeight > 0 ? Math.Min(MaxSide, screenHeight) : MaxSide;
        if (width <= maxWidth && height <= maxHeight) return (width, height, null);
        int fittedWidth = Math.Min(width, maxWidth), fittedHeight = Math.Min(height, maxHeight);
        string limit = screenWidth > 0 && screenHeight > 0 ? $"the screen ({screenWidth} x {screenHeight})" : $"{MaxSide} pixels a side";
        return (fittedWidth, fittedHeight, $"A {width} x {height} window is bigger than {limit}; it opens at {fittedWidth} x {fittedHeight}.");
    }
}
