using System.Runtime.InteropServices;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// Finds out, before the window is opened, whether it can be: raylib's window library ends the process with a
/// segmentation fault when it cannot reach a display, so the game asks first and says what to do instead. On
/// Linux and the BSDs the window library speaks X11 only (XWayland serves it on a Wayland desktop): DISPLAY
/// must be set, Xlib and OpenGL (libGL, from Mesa or a driver) must be installed, and the X server must
/// answer and offer GLX. On Windows and macOS a window can always be tried.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>How long the X server may take to answer before it counts as not answering.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    /// <summary>What to tell the player after the reason: the two ways to run without a desktop display.</summary>
    public const string Advice =
        "To play without a display, run with --headless (for example --headless --autoplay --levels 3), "
        + "or start the game on a virtual display: xvfb-run -a -s \"-screen 0 1920x1080x24\" followed by the game's command.";

    /// <summary>What the check found: why no window can be opened (null when one can be tried) and, when known, the X screen's size in pixels.</summary>
    public readonly record struct Result(string? Problem, int ScreenWidth = 0, int ScreenHeight = 0);

    /// <summary>Whether a window can be tried here; the problem, in words for the player, when not.</summary>
    public static Result Run()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Result(null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new Result(string.IsNullOrEmpty(wayland)
                ? "No display found: DISPLAY is not set."
                : $"No X display found: DISPLAY is not set, and the game's window needs X (XWayland) even on a Wayland desktop (WAYLAND_DISPLAY is \"{wayland}\").");
        }
        return CheckX(display);
    }

    /// <summary>The message the player gets: the reason, then <see cref="Advice"/>.</summary>
    public static string Message(string problem) => problem + " " + Advice;

    /// <summary>Whether the X server at <paramref name="display"/> answers within <see cref="AnswerTimeout"/> and offers GLX, and how big its screen is.</summary>
    internal static Result CheckX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
            return new Result($"No display found: Xlib (libX11.so.6) is not installed, so the X display \"{display}\" cannot be reached.");
        // An X server across the network that never answers would hold the start for minutes: ask on a worker and stop waiting.
        var ask = Task.Run(() => Ask(xlib, display));
        if (!ask.Wait(AnswerTimeout)) return new Result($"No display found: the X display \"{display}\" did not answer within {AnswerTimeout.TotalSeconds:0} seconds.");
        return ask.Result;
    }

    private static unsafe Result Ask(IntPtr xlib, string display)
    {
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(xlib, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xlib, "XDefaultScreen");
        var displayWidth = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(xlib, "XDisplayWidth");
        var displayHeight = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(xlib, "XDisplayHeight");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* p = name) connection = open(p);
        if (connection == IntPtr.Zero) return new Result($"No display found: the X display \"{display}\" does not answer (no X server there, or it refused the connection).");
        try
        {
            int screen = defaultScreen(connection);
            int width = displayWidth(connection, screen), height = displayHeight(connection, screen);
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                return new Result("OpenGL is not installed (libGL.so.1 is missing; on Debian: apt-get install libgl1 libgl1-mesa-dri libglx-mesa0).");
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
                return new Result("The installed libGL.so.1 has no GLX; the game's window needs OpenGL through GLX.");
            int errorBase, eventBase;
            bool glx = ((delegate* unmanaged<IntPtr, int*, int*, int>)query)(connection, &errorBase, &eventBase) != 0;
            return new Result(glx ? null : $"The X display \"{display}\" offers no OpenGL (its server has no GLX extension).", width, height);
        }
        finally
        {
            close(connection);
        }
    }
}
