namespace CoinTower.Engine.Input;

/// <summary>
/// A key of the keyboard or a button of the first gamepad, as the game can ask for it. Keys are named by their
/// place on a US keyboard (so A and D sit where they do there on any layout); pad buttons by the common layout
/// (A the bottom face button, B the right one, the d-pad's four directions).
/// </summary>
public enum InputButton
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    Space,
    Enter,
    KeypadEnter,
    Escape,
    Tab,
    LeftShift,
    RightShift,
    Backspace,
    F2,
    F11,
    F12,
    PadA,
    PadB,
    PadX,
    PadY,
    PadStart,
    PadSelect,
    PadLeft,
    PadRight,
    PadUp,
    PadDown,
}
