namespace CoinTower.Engine.Input;

/// <summary>
/// The buffer an <see cref="IInputSource"/> fills once per frame with its keys, pad buttons and axes. It is
/// cleared before every read, so a source only sets what it has; it is reused, so reading allocates nothing.
/// </summary>
public sealed class ControlSample
{
    /// <summary>How many <see cref="InputButton"/> values there are.</summary>
    public static readonly int ButtonCount = Enum.GetValues<InputButton>().Length;

    /// <summary>How many <see cref="InputAxis"/> values there are.</summary>
    public static readonly int AxisCount = Enum.GetValues<InputAxis>().Length;

    private readonly ButtonSample[] _buttons = new ButtonSample[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];

    /// <summary>True while a gamepad is connected (it may still be idle).</summary>
    public bool PadConnected { get; set; }

    /// <summary>Notches the mouse wheel turned since the last read: positive away from the user (zoom in), negative towards.</summary>
    public float Wheel { get; set; }

    public ButtonSample this[InputButton button]
    {
        get => _buttons[(int)button];
        set => _buttons[(int)button] = value;
    }

    /// <summary>The axis's position, −1 to +1.</summary>
    public float Axis(InputAxis axis) => _axes[(int)axis];

    /// <summary>Sets the axis, clamped to −1 to +1; NaN counts as the rest position.</summary>
    public void SetAxis(InputAxis axis, float value) => _axes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    /// <summary>Nothing held, pressed or moved, no pad.</summary>
    public void Clear()
    {
        Array.Clear(_buttons);
        Array.Clear(_axes);
        PadConnected = false;
        Wheel = 0f;
    }
}
