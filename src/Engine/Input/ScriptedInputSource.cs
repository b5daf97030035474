using System.Numerics;

namespace CoinTower.Engine.Input;

/// <summary>
/// A pointer driven by code: tests and the autopilot press, move and release it between frames.
/// Presses and releases are latched until the next read, so a tap within one frame is not lost.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private Vector2 _position;
    private bool _held;
    private bool _wentDown;
    private bool _wentUp;

    public Vector2 Position => _position;
    public bool Held => _held;

    public void Press(Vector2 position)
    {
        _position = position;
        if (_held) return;
        _held = true;
        _wentDown = true;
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
        var sample = new PointerSample(_position, _held, _wentDown, _wentUp);
        _wentDown = false;
        _wentUp = false;
        return sample;
    }
}
