using System.Numerics;
using CoinTower.Engine.Input;
using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>
/// The window's input: the primary pointer (the first touch when there is one, otherwise the mouse with its left
/// button, positions turned from the window's top-left origin into pixels from the bottom-left), the keys the game
/// knows and the first connected gamepad. Every press and release since the last frame is latched
/// (<see cref="WindowEventLatch"/>): keys from raylib's queue of pressed keys, the mouse from
/// <see cref="GlfwMouseHook"/> where it is installed (elsewhere from raylib's state at each poll, which misses a
/// click within one poll). A pad plugged in or out is picked up on the next frame.
/// </summary>
internal sealed class DesktopInputSource : IInputSource, IWindowEvents
{
    private static readonly (InputButton Button, KeyboardKey Key)[] s_keys =
    {
        (InputButton.Left, KeyboardKey.Left), (InputButton.Right, KeyboardKey.Right),
        (InputButton.Up, KeyboardKey.Up), (InputButton.Down, KeyboardKey.Down),
        (InputButton.A, KeyboardKey.A), (InputButton.D, KeyboardKey.D), (InputButton.W, KeyboardKey.W), (InputButton.S, KeyboardKey.S),
        (InputButton.Space, KeyboardKey.Space), (InputButton.Enter, KeyboardKey.Enter), (InputButton.KeypadEnter, KeyboardKey.KpEnter),
        (InputButton.Escape, KeyboardKey.Escape), (InputButton.Tab, KeyboardKey.Tab),
        (InputButton.LeftShift, KeyboardKey.LeftShift), (InputButton.RightShift, KeyboardKey.RightShift),
        (InputButton.Backspace, KeyboardKey.Backspace),
        (InputButton.F2, KeyboardKey.F2), (InputButton.F11, KeyboardKey.F11), (InputButton.F12, KeyboardKey.F12),
        (InputButton.F3, KeyboardKey.F3), (InputButton.F4, KeyboardKey.F4),
        (InputButton.LeftControl, KeyboardKey.LeftControl), (InputButton.RightControl, KeyboardKey.RightControl),
        (InputButton.LeftAlt, KeyboardKey.LeftAlt), (InputButton.RightAlt, KeyboardKey.RightAlt),
        (InputButton.Delete, KeyboardKey.Delete), (InputButton.Insert, KeyboardKey.Insert),
        (InputButton.B, KeyboardKey.B), (InputButton.E, KeyboardKey.E), (InputButton.F, KeyboardKey.F), (InputButton.P, KeyboardKey.P),
        (InputButton.Q, KeyboardKey.Q), (InputButton.R, KeyboardKey.R), (InputButton.X, KeyboardKey.X),
        (InputButton.Y, KeyboardKey.Y), (InputButton.Z, KeyboardKey.Z),
        (InputButton.Digit0, KeyboardKey.Zero), (InputButton.Digit1, KeyboardKey.One), (InputButton.Digit2, KeyboardKey.Two),
        (InputButton.Digit3, KeyboardKey.Three), (InputButton.Digit4, KeyboardKey.Four), (InputButton.Digit5, KeyboardKey.Five),
        (InputButton.Digit6, KeyboardKey.Six), (InputButton.Digit7, KeyboardKey.Seven), (InputButton.Digit8, KeyboardKey.Eight),
        (InputButton.Digit9, KeyboardKey.Nine), (InputButton.Minus, KeyboardKey.Minus), (InputButton.Equal, KeyboardKey.Equal),
        (InputButton.Period, KeyboardKey.Period), (InputButton.PageUp, KeyboardKey.PageUp), (InputButton.PageDown, KeyboardKey.PageDown),
    };

    private static readonly (InputButton Button, GamepadButton Pad)[] s_padButtons =
    {
        (InputButton.PadA, GamepadButton.RightFaceDown), (InputButton.PadB, GamepadButton.RightFaceRight),
        (InputButton.PadX, GamepadButton.RightFaceLeft), (InputButton.PadY, GamepadButton.RightFaceUp),
        (InputButton.PadStart, GamepadButton.MiddleRight), (InputButton.PadSelect, GamepadButton.MiddleLeft),
        (InputButton.PadLeft, GamepadButton.LeftFaceLeft), (InputButton.PadRight, GamepadButton.LeftFaceRight),
        (InputButton.PadUp, GamepadButton.LeftFaceUp), (InputButton.PadDown, GamepadButton.LeftFaceDown),
    };

    private readonly IWindowDevices _devices;
    private readonly WindowEventLatch _latch = new();
    private readonly InputButton?[] _byKeyCode = new InputButton?[512];
    private readonly bool[] _downInPump = new bool[ControlSample.ButtonCount];
    private bool _padConnected;
    private float _stickX, _stickY;
    private float _wheel;

    public DesktopInputSource(IWindowDevices devices)
    {
        _devices = devices;
        foreach (var (button, key) in s_keys) _byKeyCode[(int)key] = button;
    }

    /// <summary>The latch the window's events go into; the mouse hook feeds it too.</summary>
    public WindowEventLatch Latch => _latch;


    /// <summary>
    /// Call once per frame before the frame runs, after the window's events were polled (raylib polls them when a
    /// frame is shown) and before raylib's next poll.
    /// </summary>
    public void Pump(bool focused)
    {
        Array.Clear(_downInPump);
        int code;
        while ((code = _devices.NextPressedKey()) != 0)
        {
            if (code > 0 && code < _byKeyCode.Length && _byKeyCode[code] is { } pressed) Down(pressed);
        }
        bool pointerDown = _devices.PointerDown;
        if (pointerDown && !_latch.PointerHeld) _latch.PointerDown(_devices.PointerPosition);
        else if (!pointerDown && _latch.PointerHeld) _latch.PointerUp();

        if (!focused)
        {
            _latch.ForgetButtons();
            Array.Clear(_downInPump);
            _padConnected = false;
            _stickX = _stickY = 0f;
            return;
        }
        // The queue has the presses; the keys' state now tells which came up again (within the frame or later).
        foreach (var (button, key) in s_keys) Level(button, _devices.IsKeyDown(key));
        // The other mouse buttons and the wheel are polled (the editor drags and zooms with them; a drag is longer than a frame).
        Level(InputButton.MouseRight, _devices.IsMouseButtonDown(MouseButton.Right));
        Level(InputButton.MouseMiddle, _devices.IsMouseButtonDown(MouseButton.Middle));
        _wheel += _devices.WheelMove;
        PumpPad();
    }

    /// <summary>
    /// True when <paramref name="button"/> went down since the frame before, whoever reads the game's input: the
    /// window's own keys (F11, F12) work while the autopilot's script is the game's source too.
    /// </summary>
    public bool WentDownInLastPump(InputButton button) => _downInPump[(int)button];

    public PointerSample Read()
    {
        var sample = _latch.ReadPointer(FromBottom(_devices.PointerPosition));
        return sample.PressedAt is { } at ? sample with { PressedAt = FromBottom(at) } : sample;
    }

    /// <summary>Window pixels from the top-left (raylib's) as the game's, from the bottom-left.</summary>
    private Vector2 FromBottom(Vector2 position) => new(position.X, _devices.Height - position.Y);

    public void ReadControls(ControlSample controls)
    {
        _latch.ReadButtons(controls);
        controls.PadConnected = _padConnected;
        controls.Wheel = _wheel;
        _wheel = 0f;
        controls.SetAxis(InputAxis.LeftStickX, _stickX);
        controls.SetAxis(InputAxis.LeftStickY, _stickY);
    }

    private void PumpPad()
    {
        int pad = _devices.FirstPad();
        _padConnected = pad >= 0;
        _stickX = _padConnected ? _devices.PadAxis(pad, GamepadAxis.LeftX) : 0f;
        _stickY = _padConnected ? _devices.PadAxis(pad, GamepadAxis.LeftY) : 0f;
        foreach (var (button, padButton) in s_padButtons)
        {
            // Pads are polled, not queued: their state at the poll is all there is. A pad pulled out lets go of everything it held.
            Level(button, _padConnected && _devices.IsPadButtonDown(pad, padButton));
        }
    }

    private void Down(InputButton button)
    {
        _latch.ButtonDown(button);
        _downInPump[(int)button] = true;
    }

    private void Level(InputButton button, bool down)
    {
        if (down && !_latch.IsHeld(button)) Down(button);
        else if (!down && _latch.IsHeld(button)) _latch.ButtonUp(button);
    }
}
