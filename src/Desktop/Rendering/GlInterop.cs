using System.Runtime.InteropServices;
using CoinTower.Engine.Session;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// The OpenGL calls raylib does not expose: turning on depth comparison for the shadow map, so one filtered
/// lookup gives a soft 2x2 shadow test, and the two clip distances that cut a draw into depth slices.
/// Resolved from the system's OpenGL library; when that fails the shadow shader compares depths itself and
/// draws are not sliced.
/// </summary>
internal static unsafe class GlInterop
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureCompareMode = 0x884C;
    private const uint TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const uint ClipDistance0 = 0x3000;
    private const uint ClipDistance1 = 0x3001;

    private static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    private static delegate* unmanaged<uint, void> s_enable;
    private static delegate* unmanaged<uint, void> s_disable;
    private static bool s_resolved;


    /// <summary>Makes the bound 2D texture a comparing depth texture; false when the call is not available.</summary>
    public static bool EnableDepthCompare()
    {
        if (!Resolve()) return false;
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        return true;
    }

    /// <summary>Turns the vertex shader's two clip distances on or off; false when the calls are not available.</summary>
    public static bool ClipDistances(bool on)
    {
        if (!Resolve() || s_enable == null || s_disable == null) return false;
        var set = on ? s_enable : s_disable;
        set(ClipDistance0);
        set(ClipDistance1);
        return true;
    }

    private static bool Resolve()
    {
        if (s_resolved) return s_texParameteri != null;
        s_resolved = true;
        string[] candidates = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in candidates)
        {
            if (!NativeLibrary.TryLoad(name, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, "glTexParameteri", out var address))
            {
                s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)address;
                if (NativeLibrary.TryGetExport(handle, "glEnable", out var enable) && NativeLibrary.TryGetExport(handle, "glDisable", out var disable))
                {
                    s_enable = (delegate* unmanaged<uint, void>)enable;
                    s_disable = (delegate* unmanaged<uint, void>)disable;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>The function is looked up again on first use in a new session (a new window may bring a new context).</summary>
    [ResetOnNewSession]
    internal static void Reset()
    {
        s_resolved = false;
        s_texParameteri = null;
        s_enable = null;
        s_disable = null;
    }
}
