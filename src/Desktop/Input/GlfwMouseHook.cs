using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Session;
using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>
/// Hears every press and release of the window's left mouse button as it arrives, so a click shorter than a
/// frame is not lost: raylib only compares the button's state between frames and offers no event queue for the
/// mouse (it does for keys). Raylib-cs does not export GLFW, and raylib's library builds GLFW in without
/// exporting it, so the hook finds <c>glfwSetMouseButtonCallback</c> through the library file's symbol table
/// (Linux; the packaged library keeps it), installs its own callback on the window and passes every event on to
/// raylib's. Where that cannot be done (another system, a stripped library) it is not installed, and the pointer
/// falls back to raylib's frame-by-frame state.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private static WindowEventLatch? s_latch;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;

    /// <summary>True once installed on the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the open window, feeding <paramref name="latch"/>; false (and logged) when it cannot.</summary>
    public static bool TryInstall(WindowEventLatch latch)
    {
        if (Installed) Uninstall();
        try
        {
            if (!OperatingSystem.IsLinux() || FindRaylibFile() is not { } path) return NotInstalled("raylib's library file was not found");
            var offsets = ElfSymbols.Find(path, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
            if (offsets is null) return NotInstalled("the library has no symbol table");
            nint library = NativeLibrary.Load(path);
            nint baseAddress = NativeLibrary.GetExport(library, "InitWindow") - (nint)offsets[0];
            // Two exports placed as the file says: the file is the library that is loaded.
            if (NativeLibrary.GetExport(library, "CloseWindow") - (nint)offsets[1] != baseAddress) return NotInstalled("the library file does not match the loaded one");
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (baseAddress + (nint)offsets[2]);
            void* window = Raylib.GetWindowHandle();
            if (window is null) return NotInstalled("no window is open");
            s_latch = latch;
            s_raylibCallback = set((nint)window, &OnMouseButton);
            Installed = true;
            Log.Info("Every mouse click is heard as it arrives.");
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or UnauthorizedAccessException)
        {
            return NotInstalled(e.Message);
        }
    }

    /// <summary>Stops feeding the latch; raylib's own callback keeps being called until the window closes.</summary>
    public static void Uninstall()
    {
        s_latch = null;
        Installed = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // raylib's cursor callback has placed the pointer as of the events before this press: where it went down.
        if (s_latch is { } latch) Deliver(latch, button, action, Raylib.GetMousePosition());
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    /// <summary>Hands one GLFW mouse event to <paramref name="latch"/>: button 0 is the left one; action 1 a press, 0 a release.</summary>
    internal static void Deliver(WindowEventLatch latch, int button, int action, Vector2? at = null)
    {
        if (button != 0) return;
        if (action == 1) latch.PointerDown(at);
        else if (action == 0) latch.PointerUp();
    }

    private static bool NotInstalled(string why)
    {
        Log.Info($"Quick clicks are seen frame by frame only: {why}.");
        return false;
    }

    /// <summary>The path of the loaded raylib library, from the process's memory map.</summary>
    private static string? FindRaylibFile()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    [ResetOnNewSession]
    private static void Reset() => s_latch = null;
}
