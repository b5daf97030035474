using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>The keyboard as the window sees it this frame; the window reads raylib, tests script it.</summary>
internal interface IKeyboardState
{
    /// <summary>True while <paramref name="key"/> is held.</summary>
    bool IsDown(KeyboardKey key);

    /// <summary>True only in the frame <paramref name="key"/> went down (key repeat does not count).</summary>
    bool WentDown(KeyboardKey key);
}
