namespace CoinTower.Game.Stack;

/// <summary>What an <see cref="Operation"/> does to the coin count.</summary>
public enum MathOperation
{
    Add = 0,
    Multiply = 1,
}
