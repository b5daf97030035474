using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;

namespace CoinTower.Game.Run;

/// <summary>
/// Turns the player's steering into what the player movement steers by: a drag on the screen as a fraction of
/// the window's width (counted in <see cref="ReferenceWidth"/> pixels across the window, so the same hand
/// movement steers as far in any window), and the steering keys, d-pad and stick (<see cref="InputActions.Steer"/>)
/// in road widths per second. It reads the input and knows nothing of game states; the reader gates by state.
/// </summary>
/// <remarks>
/// The drag is measured once per frame: in this manager's frame tick, or earlier if a reader asks first,
/// so a reader always gets this frame's movement whichever of the two ticks runs first.
/// </remarks>
public class ScreenSpaceMouseMove : Manager<ScreenSpaceMouseMove>
{
    /// <summary>
    /// Pixels a drag across the whole window's width counts as, whatever the window's size: the canvas's
    /// reference width. A 540-wide window counts each of its pixels twice.
    /// </summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Factor on the drag in reference pixels; a missing variable counts as 1.</summary>
    public FloatVariable? mouseSensitivity;

    /// <summary>How fast a held steering key, the d-pad or the stick at full travel steers, in road widths per second.</summary>
    public float keySteerSpeed = 1f;

    private Vector2 frameDelta;
    private float frameSteer;
    private Vector2 lastDragPosition;
    private int _measuredFrame = -1;

    /// <summary>
    /// This frame's pointer movement (x right, y up) in <see cref="ReferenceWidth"/> pixels across the window's
    /// width, times the sensitivity; zero when the pointer is not held and on the frame it goes down. A distance,
    /// so not scaled by frame time.
    /// </summary>
    public Vector2 FrameDelta
    {
        get
        {
            Measure();
            return frameDelta * (mouseSensitivity is null ? 1f : mouseSensitivity.Value);
        }
    }

    /// <summary>This frame's steering by keys, d-pad and stick, in road widths (−left, +right): speed × frame time.</summary>
    public float FrameSteer
    {
        get
        {
            Measure();
            return frameSteer;
        }
    }

    /// <summary>Reference pixels per pixel of the window's width now.</summary>
    public static float PixelScale => Screen.Width > 0 ? ReferenceWidth / Screen.Width : 1f;

    protected override void Awake() => lastDragPosition = Pointer.Position;

    protected override void Update() => Measure();

    private void Measure()
    {
        if (_measuredFrame == Time.FrameCount) return;
        _measuredFrame = Time.FrameCount;

        frameDelta = Vector2.Zero;
        var position = Pointer.Position;
        if (Pointer.Pressed)
        {
            // A drag starts where the pointer went down, so a new press never jumps; a press and a movement that
            // came within one frame (a quick flick) steer by that movement at once.
            if (Pointer.Held) frameDelta = (position - Pointer.PressPosition) * PixelScale;
            lastDragPosition = position;
        }
        else if (Pointer.Held)
        {
            frameDelta = (position - lastDragPosition) * PixelScale;
            lastDragPosition = position;
        }

        frameSteer = InputActions.Steer * keySteerSpeed * Time.FrameDelta;
    }
}
