using System.Numerics;
using CoinTower.Engine.Input;
using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>
/// The primary pointer from the window: the first touch when there is one, otherwise the mouse with its
/// left button. Positions are turned from the window's top-left origin into pixels from the bottom-left.
/// </summary>
internal sealed class DesktopInputSource : IInputSource
{
    private bool _wasTouching;

    public PointerSample Read()
    {
        int height = Raylib.GetScreenHeight();
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool wentDown = Raylib.IsMouseButtonPressed(MouseButton.Left) || (touching && !_wasTouching);
        bool wentUp = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touching && _wasTouching);
        _wasTouching = touching;
        return new PointerSample(new Vector2(position.X, height - position.Y), held, wentDown, wentUp);
    }
}
