using System.Numerics;
using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>The window's devices through raylib, which polls them once per frame when the frame is shown.</summary>
internal sealed class RaylibWindowDevices : IWindowDevices
{
    /// <summary>How many pad slots are looked at for the first connected pad.</summary>
    private const int PadSlots = 4;

    public int NextPressedKey() => Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool PointerDown => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public int Height => Raylib.GetScreenHeight();

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public float WheelMove => Raylib.GetMouseWheelMove();

    public int FirstPad()
    {
        for (int i = 0; i < PadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    public bool IsPadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float PadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
