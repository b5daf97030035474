using System.Numerics;
using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>
/// What the window's input devices report, as raylib gives it: the queue of keys pressed since the last poll, the
/// state of keys, mouse, touch and pads now. The window reads raylib; tests play a stream of events into a fake.
/// </summary>
internal interface IWindowDevices
{
    /// <summary>The next key pressed since the last poll (raylib's key code), or 0 when the queue is empty.</summary>
    int NextPressedKey();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>True while the left mouse button is down, or a finger is on the screen.</summary>
    bool PointerDown { get; }

    /// <summary>The pointer in window pixels from the top-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>The window's height in pixels.</summary>
    int Height { get; }

    /// <summary>The first connected pad's slot, or −1 with none.</summary>
    int FirstPad();

    /// <summary>Whether a mouse button other than the primary pointer's is held now.</summary>
    bool IsMouseButtonDown(MouseButton button) => false;

    /// <summary>Notches the wheel turned since the last frame (positive away from the user).</summary>
    float WheelMove => 0f;

    bool IsPadButtonDown(int pad, GamepadButton button);

    float PadAxis(int pad, GamepadAxis axis);
}
