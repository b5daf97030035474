using System.Numerics;

namespace CoinTower.Engine.Input;

/// <summary>
/// A pointer, keys, pad buttons and pad axes driven by code: tests and the autopilot press, move and release them
/// between frames. Presses and releases are latched until the next read, so a tap within one frame is not lost.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly ButtonSample[] _buttons = new ButtonSample[ControlSample.ButtonCount];
    private readonly float[] _axes = new float[ControlSample.AxisCount];
    private Vector2 _position;
    private bool _held;
    private bool _wentDown;
    private bool _wentUp;
    private Vector2 _pressedAt;
    private float _wheel;

    public Vector2 Position => _position;
    public bool Held => _held;

    public void Press(Vector2 position)
    {
        _position = position;
        if (_held) return;
        _held = true;
        _wentDown = true;
        _pressedAt = position;
    }

    public void Move(Vector2 position) => _position = position;

    public void Release()
    {
        if (!_held) return;
        _held = false;
        _wentUp = true;
    }

    /// <summary>Press and release at once: the next frame sees a pointer that went down and up.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    public PointerSample Read()
    {
        var sample = new PointerSample(_position, _held, _wentDown, _wentUp) { PressedAt = _wentDown ? _pressedAt : null };
        _wentDown = false;
        _wentUp = false;
        return sample;
    }

    /// <summary>True while a scripted gamepad is plugged in; pressing a pad button or moving an axis plugs one in.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Holds <paramref name="button"/> down from the next frame on.</summary>
    public void PressButton(InputButton button)
    {
        ref var b = ref _buttons[(int)button];
        if (IsPad(button)) PadConnected = true;
        if (b.Held) return;
        b = b with { Held = true, WentDown = true };
    }

    /// <summary>Lets go of <paramref name="button"/>.</summary>
    public void ReleaseButton(InputButton button)
    {
        ref var b = ref _buttons[(int)button];
        if (!b.Held) return;
        b = b with { Held = false, WentUp = true };
    }

    /// <summary>Presses and releases at once: the next frame sees a button that went down and up.</summary>
    public void TapButton(InputButton button)
    {
        PressButton(button);
        ReleaseButton(button);
    }

    /// <summary>Puts a pad axis at <paramref name="value"/> (−1 to +1) until it is moved again.</summary>
    public void SetAxis(InputAxis axis, float value)
    {
        PadConnected = true;
        _axes[(int)axis] = value;
    }

    /// <summary>Lets go of every button and centres every axis (releases are still seen by the next read).</summary>
    public void ReleaseAllButtons()
    {
        for (int i = 0; i < _buttons.Length; i++) ReleaseButton((InputButton)i);
        Array.Clear(_axes);
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the user); read once by the next frame.</summary>
    public void Scroll(float notches) => _wheel += notches;

    public void ReadControls(ControlSample controls)
    {
        controls.PadConnected = PadConnected;
        controls.Wheel = _wheel;
        _wheel = 0f;
        for (int i = 0; i < _buttons.Length; i++)
        {
            controls[(InputButton)i] = _buttons[i];
            _buttons[i] = _buttons[i] with { WentDown = false, WentUp = false };
        }
        for (int i = 0; i < _axes.Length; i++) controls.SetAxis((InputAxis)i, _axes[i]);
    }

    private static bool IsPad(InputButton button) => button >= InputButton.PadA;
}
