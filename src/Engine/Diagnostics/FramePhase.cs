namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// The parts of a frame that <see cref="FrameTimings"/> times, in the order a frame runs them. The scene's
/// <c>Tick</c> records everything up to <see cref="LateUpdate"/>, <c>EndFrame</c> records <see cref="EndFrame"/>,
/// and the window loop records <see cref="Draw"/> and <see cref="Present"/> into the same array.
/// </summary>
public enum FramePhase
{
    /// <summary>The frame's clock and the pointer sample.</summary>
    Input,

    /// <summary>The <c>FixedUpdate</c> walks of the frame's fixed steps.</summary>
    FixedUpdate,

    /// <summary>The physics world's steps.</summary>
    Physics,

    /// <summary>The canvas's pointer dispatch (presses, drags, clicks).</summary>
    UI,

    /// <summary>First starts, the <c>Update</c> walk and the stepped routines.</summary>
    Update,

    /// <summary>The <c>Animate</c> walks (animators, IK, bone chains).</summary>
    Animation,

    /// <summary>The <c>LateUpdate</c> walk.</summary>
    LateUpdate,

    /// <summary>End of the frame: destroyed objects go, settings are written.</summary>
    EndFrame,

    /// <summary>Drawing the world and the overlays (window only).</summary>
    Draw,

    /// <summary>Showing the frame: the buffer swap, where a software rasteriser finishes its work (window only).</summary>
    Present,
}
