using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>Every frame tick writes whether the primary pointer is held.</summary>
public class MouseInputToBoolVariable : Behaviour
{
    public BoolVariable? variable;

    [Runtime] public bool mouseDown;

    protected override void Update()
    {
        mouseDown = Pointer.Held;
        if (variable is not null) variable.Value = mouseDown;
    }
}
