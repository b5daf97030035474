using CoinTower.Desktop.Input;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Input;

/// <summary>A keyboard the test holds and presses keys on; a press lasts one frame, as raylib reports it.</summary>
internal sealed class ScriptedKeyboard : IKeyboardState
{
    public HashSet<KeyboardKey> Held { get; } = new();
    public HashSet<KeyboardKey> Pressed { get; } = new();

    public bool IsDown(KeyboardKey key) => Held.Contains(key) || Pressed.Contains(key);

    public bool WentDown(KeyboardKey key) => Pressed.Contains(key);

    public ScriptedKeyboard Hold(params KeyboardKey[] keys)
    {
        Held.UnionWith(keys);
        return this;
    }

    public ScriptedKeyboard Press(params KeyboardKey[] keys)
    {
        Pressed.UnionWith(keys);
        return this;
    }
}
