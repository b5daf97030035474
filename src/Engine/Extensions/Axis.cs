namespace CoinTower.Engine.Extensions;

/// <summary>A coordinate axis; the value is the component index of a vector.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
