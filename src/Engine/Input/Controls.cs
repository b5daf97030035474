using CoinTower.Engine.Session;

namespace CoinTower.Engine.Input;

/// <summary>
/// The keyboard and the first gamepad as the game sees them this frame, read from <see cref="Pointer.Source"/>
/// once at the start of every frame, next to the pointer. Game code asks for actions built on these (the
/// game's steering, submit, back and pause), not for raw keys.
/// </summary>
public static class Controls
{
    private static readonly ControlSample s_sample = new();

    /// <summary>True while <paramref name="button"/> is held (or it went down this frame and is not up yet).</summary>
    public static bool IsDown(InputButton button)
    {
        var b = s_sample[button];
        return b.Held || (b.WentDown && !b.WentUp);
    }

    /// <summary>True in the frame <paramref name="button"/> went down, even when it came up again before the frame.</summary>
    public static bool WentDown(InputButton button) => s_sample[button].WentDown;

    /// <summary>True in the frame <paramref name="button"/> came up.</summary>
    public static bool WentUp(InputButton button) => s_sample[button].WentUp;

    /// <summary>The axis's position this frame, −1 to +1, before any dead zone.</summary>
    public static float Axis(InputAxis axis) => s_sample.Axis(axis);

    /// <summary>True while a gamepad is connected.</summary>
    public static bool PadConnected => s_sample.PadConnected;

    /// <summary>Notches the mouse wheel turned this frame (positive away from the user).</summary>
    public static float Wheel => s_sample.Wheel;

    internal static void Sample()
    {
        s_sample.Clear();
        Pointer.Source?.ReadControls(s_sample);
    }

    [ResetOnNewSession]
    internal static void Reset() => s_sample.Clear();
}
