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

    // Keys and mouse buttons the level editor uses (the game itself does not read them).
    F3,
    F4,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Delete,
    Insert,
    B,
    E,
    F,
    P,
    Q,
    R,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Minus,
    Equal,
    Period,
    PageUp,
    PageDown,

    /// <summary>The mouse's right button (the primary pointer is the left one).</summary>
    MouseRight,

    /// <summary>The mouse's middle button (the wheel pressed).</summary>
    MouseMiddle,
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
