using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;

namespace CoinTower.Game.Run;

/// <summary>
/// Turns the player's drag on the screen into a movement in screen pixels per frame, which the player
/// movement uses to steer. It reads the primary pointer and knows nothing of game states; the reader gates
/// by state. Held steering keys (<see cref="SteeringKeys"/>) count as a steady sideways drag.
/// </summary>
/// <remarks>
/// The drag is measured once per frame: in this manager's frame tick, or earlier if a reader asks first,
/// so a reader always gets this frame's movement whichever of the two ticks runs first.
/// </remarks>
public class ScreenSpaceMouseMove : Manager<ScreenSpaceMouseMove>
{
    /// <summary>Factor on the raw pixel movement; a missing variable counts as 1.</summary>
    public FloatVariable? mouseSensitivity;

    /// <summary>How fast a held steering key drags, in screen widths per second.</summary>
    public float keyDragSpeed = 1f;

    private Vector2 frameDelta;
    private Vector2 lastDragPosition;
    private int _measuredFrame = -1;

    /// <summary>
    /// This frame's pointer movement in screen pixels (x right, y up) times the sensitivity; zero when the
    /// pointer is not held and on the frame it goes down. Not scaled by screen size or frame time.
    /// </summary>
    public Vector2 FrameDelta
    {
        get
        {
            Measure();
            return frameDelta * (mouseSensitivity is null ? 1f : mouseSensitivity.Value);
        }
    }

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
            // The first frame of a drag only marks where it starts, so a new press never jumps.
            lastDragPosition = position;
        }
        else if (Pointer.Held)
        {
            frameDelta = position - lastDragPosition;
            lastDragPosition = position;
        }

        float keys = SteeringKeys.Axis;
        if (keys != 0f) frameDelta.X += Math.Clamp(keys, -1f, 1f) * keyDragSpeed * Screen.Width * Time.FrameDelta;
    }
}
