using System.Numerics;
using CoinTower.Desktop.Input;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Input;

/// <summary>
/// The window's devices as raylib reports them between two polls, played from a stream of events: a key pressed
/// goes into the queue and is down; a key let go is up, but stays in the queue until the next poll, as in raylib.
/// </summary>
internal sealed class FakeWindowDevices : IWindowDevices
{
    private readonly Queue<int> _pressedKeys = new();
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly HashSet<GamepadButton> _padDown = new();

    /// <summary>The mouse button as raylib's state has it at the poll: a click within one poll leaves it up.</summary>
    public bool PointerDown { get; private set; }
    public Vector2 PointerPosition { get; set; } = new(100, 200);
    public int Height { get; set; } = 960;
    public bool PadPlugged { get; set; }
    public float StickX { get; set; }
    public float StickY { get; set; }

    public void KeyDown(KeyboardKey key)
    {
        if (_down.Add(key)) _pressedKeys.Enqueue((int)key);
    }

    public void KeyUp(KeyboardKey key) => _down.Remove(key);

    public void MouseDown() => PointerDown = true;

    public void MouseUp() => PointerDown = false;

    public void PadButtonDown(GamepadButton button) => _padDown.Add(button);

    public void PadButtonUp(GamepadButton button) => _padDown.Remove(button);

    /// <summary>The frame's poll is over: what it reported was read, and the next poll starts empty.</summary>
    public void NextPoll()
    {
        _pressedKeys.Clear();
    }

    public int NextPressedKey() => _pressedKeys.Count > 0 ? _pressedKeys.Dequeue() : 0;

    public bool IsKeyDown(KeyboardKey key) => _down.Contains(key);

    public int FirstPad() => PadPlugged ? 0 : -1;

    // Asked about a pad that is gone, it still says what it last held: the source must not ask.
    public bool IsPadButtonDown(int pad, GamepadButton button) => _padDown.Contains(button);

    /// <summary>A raw key code in raylib's queue, known to the game or not.</summary>
    public void QueueRawKey(int code) => _pressedKeys.Enqueue(code);

    public float PadAxis(int pad, GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => StickX,
        GamepadAxis.LeftY => StickY,
        _ => 0f,
    };
}
