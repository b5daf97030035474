namespace CoinTower.Engine.Input;

/// <summary>
/// Where the player's input comes from: the window's mouse, touch, keyboard and gamepad on a desktop, a script in
/// tests and for the autopilot. Read once per frame, at the start of the frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Reads the primary pointer.</summary>
    PointerSample Read();

    /// <summary>
    /// Fills <paramref name="controls"/> (cleared before the call) with the keys, pad buttons and axes seen since
    /// the last read. A source with no keys leaves it empty.
    /// </summary>
    void ReadControls(ControlSample controls)
    {
    }
}
