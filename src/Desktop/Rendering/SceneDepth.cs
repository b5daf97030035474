using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Which framebuffer's depth buffer holds this frame's 3D scene, so what is drawn over the world afterwards
/// (world labels) can be hidden by what stands in front of it. The scene renderer notes the framebuffer it
/// drew into; the note holds only for the frame it was made in (<see cref="Time.FrameCount"/>), and a scene
/// drawn into an off-screen target (a full-screen pass copies its colour, not its depth) does not match the
/// screen's framebuffer, so nothing is tested against a depth buffer that is not the scene's.
/// </summary>
internal static class SceneDepth
{
    private static uint s_framebuffer;
    private static int s_frame = -1;

    /// <summary>The scene was just drawn, with depth, into <paramref name="framebuffer"/> (0: the window's own).</summary>
    public static void Drawn(uint framebuffer)
    {
        s_framebuffer = framebuffer;
        s_frame = Time.FrameCount;
    }

    /// <summary>Whether <paramref name="framebuffer"/>'s depth buffer holds the scene drawn this frame.</summary>
    public static bool IsIn(uint framebuffer) => s_frame == Time.FrameCount && s_framebuffer == framebuffer;

    /// <summary>A new session starts with no scene drawn.</summary>
    [ResetOnNewSession]
    internal static void Reset()
    {
        s_framebuffer = 0;
        s_frame = -1;
    }
}
