using System.Numerics;
using CoinTower.Engine.Input;

namespace CoinTower.Desktop.Input;

/// <summary>
/// Keeps every press and release the window reported since the last frame, so a tap that went down and up
/// between two frames (a touchpad tap, a quick click, a key struck and let go) is seen as pressed and released,
/// and so as a click on what it was pressed on. Events come in as they arrive; each read hands over what was
/// latched and starts afresh, while a press held across frames stays held.
/// </summary>
internal sealed class WindowEventLatch
{
    private readonly ButtonSample[] _buttons = new ButtonSample[ControlSample.ButtonCount];
    private ButtonSample _pointer;
    private Vector2? _pressedAt;

    /// <summary>True while the pointer's button is down.</summary>
    public bool PointerHeld => _pointer.Held;

    /// <summary>The pointer's button went down, at <paramref name="at"/> when the window said where (its own pixels, from the top-left).</summary>
    public void PointerDown(Vector2? at = null)
    {
        if (!_pointer.Held) _pressedAt = at;
        _pointer = Down(_pointer);
    }

    /// <summary>The pointer's button came up.</summary>
    public void PointerUp() => _pointer = Up(_pointer);

    /// <summary>True while <paramref name="button"/> is down.</summary>
    public bool IsHeld(InputButton button) => _buttons[(int)button].Held;

    /// <summary><paramref name="button"/> went down (a repeat while held changes nothing).</summary>
    public void ButtonDown(InputButton button) => _buttons[(int)button] = Down(_buttons[(int)button]);

    /// <summary><paramref name="button"/> came up.</summary>
    public void ButtonUp(InputButton button) => _buttons[(int)button] = Up(_buttons[(int)button]);

    /// <summary>Forgets every key and pad button, held or pressed (a window without the keyboard hears none); the pointer stays.</summary>
    public void ForgetButtons() => Array.Clear(_buttons);

    /// <summary>
    /// The pointer since the last read, at <paramref name="position"/>; a press since then carries the place it was
    /// given (<see cref="PointerSample.PressedAt"/>, as given: the caller turns it as it turned the position).
    /// </summary>
    public PointerSample ReadPointer(Vector2 position)
    {
        var sample = new PointerSample(position, _pointer.Held, _pointer.WentDown, _pointer.WentUp) { PressedAt = _pointer.WentDown ? _pressedAt : null };
        _pointer = _pointer with { WentDown = false, WentUp = false };
        return sample;
    }

    /// <summary>Copies every button since the last read into <paramref name="controls"/>.</summary>
    public void ReadButtons(ControlSample controls)
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            controls[(InputButton)i] = _buttons[i];
            _buttons[i] = _buttons[i] with { WentDown = false, WentUp = false };
        }
    }

    private static ButtonSample Down(ButtonSample b) => b.Held ? b : b with { Held = true, WentDown = true };

    private static ButtonSample Up(ButtonSample b) => b.Held ? b with { Held = false, WentUp = true } : b;
}
