namespace CoinTower.Engine.Input;

/// <summary>An analogue axis of the first gamepad, from −1 to +1 (x right, y down as pads report it), before any dead zone.</summary>
public enum InputAxis
{
    LeftStickX,
    LeftStickY,
}
