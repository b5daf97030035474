using CoinTower.Engine.Input;

namespace CoinTower.Game.Core;

/// <summary>
/// The game's actions, built from this frame's <see cref="Controls"/>: what the game reads instead of raw keys.
/// Keyboard: the left and right arrows or A and D steer; Space or Enter submits (start, NEXT, TRY AGAIN, the
/// focused button); Esc goes back and pauses; Tab, Shift+Tab and the arrows move the menu focus. Gamepad: the left
/// stick (proportional, past a dead zone) and the d-pad steer; A submits; B goes back; Start pauses and resumes.
/// </summary>
public static class InputActions
{
    /// <summary>Share of the stick's travel, from the centre, that steers nothing, so a worn stick does not drift.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Sideways steering this frame, −1 (full left) to +1 (full right); keys and the d-pad give ±1, the stick in between.</summary>
    public static float Steer
    {
        get
        {
            bool left = Controls.IsDown(InputButton.Left) || Controls.IsDown(InputButton.A) || Controls.IsDown(InputButton.PadLeft);
            bool right = Controls.IsDown(InputButton.Right) || Controls.IsDown(InputButton.D) || Controls.IsDown(InputButton.PadRight);
            float steer = (right ? 1f : 0f) - (left ? 1f : 0f) + WithDeadZone(Controls.Axis(InputAxis.LeftStickX));
            return Math.Clamp(steer, -1f, 1f);
        }
    }

    /// <summary>Space, Enter or the pad's A went down this frame: a tap in the menus.</summary>
    public static bool Submit =>
        Controls.WentDown(InputButton.Space) || Controls.WentDown(InputButton.Enter) || Controls.WentDown(InputButton.KeypadEnter)
        || Controls.WentDown(InputButton.PadA);

    /// <summary>Esc or the pad's B went down this frame: close what is open, resume from the pause.</summary>
    public static bool Back => Controls.WentDown(InputButton.Escape) || Controls.WentDown(InputButton.PadB);

    /// <summary>Esc or the pad's Start went down this frame: pause a run, or resume it.</summary>
    public static bool Pause => Controls.WentDown(InputButton.Escape) || Controls.WentDown(InputButton.PadStart);

    /// <summary>
    /// Moves the menu focus this frame: +1 to the next button (Tab, Down, Right, the d-pad's down or right), −1 to
    /// the one before (Shift+Tab, Up, Left, the d-pad's up or left), 0 for neither.
    /// </summary>
    public static int Navigate
    {
        get
        {
            bool shift = Controls.IsDown(InputButton.LeftShift) || Controls.IsDown(InputButton.RightShift);
            bool tab = Controls.WentDown(InputButton.Tab);
            bool next = (tab && !shift) || Controls.WentDown(InputButton.Down) || Controls.WentDown(InputButton.Right)
                || Controls.WentDown(InputButton.PadDown) || Controls.WentDown(InputButton.PadRight);
            bool previous = (tab && shift) || Controls.WentDown(InputButton.Up) || Controls.WentDown(InputButton.Left)
                || Controls.WentDown(InputButton.PadUp) || Controls.WentDown(InputButton.PadLeft);
            return (next ? 1 : 0) - (previous ? 1 : 0);
        }
    }

    /// <summary>Changes the focused slider this frame: +1 for Right or the d-pad's right, −1 for Left or the d-pad's left.</summary>
    public static int Adjust =>
        (Controls.WentDown(InputButton.Right) || Controls.WentDown(InputButton.PadRight) ? 1 : 0)
        - (Controls.WentDown(InputButton.Left) || Controls.WentDown(InputButton.PadLeft) ? 1 : 0);

    /// <summary>F2 went down this frame: show or hide the frame-rate readout.</summary>
    public static bool ToggleFrameRate => Controls.WentDown(InputButton.F2);

    /// <summary>The stick's position past the dead zone, rescaled so the edge of the dead zone is 0 and full travel is ±1.</summary>
    public static float WithDeadZone(float axis)
    {
        float size = MathF.Abs(axis);
        if (!(size > StickDeadZone)) return 0f;
        return MathF.Sign(axis) * MathF.Min(1f, (size - StickDeadZone) / (1f - StickDeadZone));
    }
}
