using CoinTower.Desktop.Input;
using CoinTower.Game.UI;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// What the window hands the game before each frame runs: the window's events since the last frame (keys and pad
/// only while the window has focus; nothing pressed in the background acts) and the frame's length after the
/// focus pause has had its say.
/// </summary>
internal sealed class WindowInput
{
    private readonly IWindowEvents _events;
    private readonly FocusPause _focus = new();

    public WindowInput(IWindowEvents events) => _events = events;

    /// <summary>True between losing focus and getting it back.</summary>
    public bool IsAway => _focus.IsAway;

    /// <summary>
    /// Takes in the window's events and returns the seconds the frame should simulate. With <paramref name="ignoreFocus"/>
    /// (fixed frames for a screenshot) the window counts as focused and the frame keeps its length.
    /// </summary>
    public float BeginFrame(bool focused, float rawDelta, PauseMenu? menu, bool ignoreFocus = false)
    {
        if (ignoreFocus) focused = true;
        float delta = ignoreFocus ? rawDelta : _focus.Frame(focused, rawDelta, menu);
        _events.Pump(focused);
        return delta;
    }
}
