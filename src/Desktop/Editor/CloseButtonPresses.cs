namespace CoinTower.Desktop.Editor;

/// <summary>
/// Turns raylib's "the window should close" into presses of the close button: true on the frame it starts saying
/// so, again on a later press after it stopped (raylib clears it at the next poll once read), never twice for one.
/// </summary>
internal sealed class CloseButtonPresses
{
    private bool _wasClosing;

    /// <summary>Call once per frame with <c>Raylib.WindowShouldClose()</c>; true when the button was pressed anew.</summary>
    public bool Pressed(bool shouldClose)
    {
        bool pressed = shouldClose && !_wasClosing;
        _wasClosing = shouldClose;
        return pressed;
    }
}
