using CoinTower.Desktop.Input;
using CoinTower.Game.UI;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// What the window hands the game before each frame runs: the keyboard while the window has focus (nothing
/// while it is in the background) and the frame's length after the focus pause has had its say.
/// </summary>
internal sealed class WindowInput
{
    private readonly IKeyboardState _keyboard;
    private readonly FocusPause _focus = new();

    public WindowInput(IKeyboardState keyboard) => _keyboard = keyboard;

    /// <summary>True between losing focus and getting it back.</summary>
    public bool IsAway => _focus.IsAway;

    /// <summary>
    /// Feeds the keys and returns the seconds the frame should simulate. With <paramref name="ignoreFocus"/>
    /// (fixed frames for a screenshot) the window counts as focused and the frame keeps its length.
    /// </summary>
    public float BeginFrame(bool focused, float rawDelta, PauseMenu? menu, bool ignoreFocus = false)
    {
        if (ignoreFocus) focused = true;
        float delta = ignoreFocus ? rawDelta : _focus.Frame(focused, rawDelta, menu);
        if (focused) KeyboardFeed.Feed(_keyboard);
        else KeyboardFeed.Clear();
        return delta;
    }
}
