using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>The window's keyboard through raylib, which samples it once per frame when the frame is shown.</summary>
internal sealed class RaylibKeyboard : IKeyboardState
{
    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool WentDown(KeyboardKey key) => Raylib.IsKeyPressed(key);
}
