namespace CoinTower.Desktop.Hosting;

/// <summary>
/// Where the window was and how big, in screen pixels: the size of its drawing area, the position of that
/// area's top-left corner on the desktop (null: let the system centre it), and whether it was in borderless
/// full screen (the size and position are then those it goes back to).
/// </summary>
internal sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    /// <summary>Smallest width or height the file may hold; the command line has the same floor.</summary>
    public const int MinSize = 64;

    /// <summary>Largest width or height the file may hold; anything bigger is not a real window.</summary>
    public const int MaxSize = 16384;

    /// <summary>Farthest a stored position may be from the desktop's origin, either way.</summary>
    public const int MaxOffset = 100_000;

    /// <summary>
    /// The placement moved and shrunk to suit the desktop's monitors: a window larger than its monitor is
    /// made to fit it, and a position from which too little of the window would be on a monitor (a monitor
    /// unplugged since, a resolution lowered) is dropped, so the window opens centred. With no monitors known
    /// the placement is kept.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return this;
        int home = -1;
        if (X is int x && Y is int y)
        {
            for (int i = 0; i < monitors.Count && home < 0; i++)
                if (monitors[i].Holds(x, y, Width, Height)) home = i;
        }

        // Centred windows open on the first monitor, the one the system calls primary.
        var monitor = monitors[Math.Max(home, 0)];
        int width = Math.Clamp(Width, MinSize, Math.Max(MinSize, monitor.Width));
        int height = Math.Clamp(Height, MinSize, Math.Max(MinSize, monitor.Height));
        if (home < 0) return this with { Width = width, Height = height, X = null, Y = null };

        // Keep the moved-in window's corner on its monitor: a shrunk window may not hang off the far edge.
        int left = Math.Clamp(X!.Value, monitor.X, monitor.X + monitor.Width - width);
        int top = Math.Clamp(Y!.Value, monitor.Y, monitor.Y + monitor.Height - height);
        bool shrunk = width != Width || height != Height;
        return shrunk ? this with { Width = width, Height = height, X = left, Y = top } : this;
    }
}
