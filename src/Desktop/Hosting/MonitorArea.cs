namespace CoinTower.Desktop.Hosting;

/// <summary>One monitor's part of the desktop, in screen pixels: its top-left corner and its size.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    /// <summary>How much of a window, across and down, must be on a monitor for the player to reach it.</summary>
    public const int ReachablePixels = 64;

    /// <summary>
    /// True when a window whose drawing area starts at (<paramref name="x"/>, <paramref name="y"/>) with the
    /// given size has its top edge on this monitor and at least <see cref="ReachablePixels"/> of it across and
    /// down are on it, so the title bar can be grabbed.
    /// </summary>
    public bool Holds(int x, int y, int width, int height)
    {
        if (y < Y || y >= Y + Height) return false;
        long across = Math.Min((long)x + width, (long)X + Width) - Math.Max(x, X);
        long down = Math.Min((long)y + height, (long)Y + Height) - y;
        return across >= Math.Min(ReachablePixels, width) && down >= Math.Min(ReachablePixels, height);
    }
}
