namespace CoinTower.Game.Data;

/// <summary>Where a text binder joins its authored text to the number; no separator is added either way.</summary>
public enum AddedText
{
    None = 0,
    Before = 1,
    After = 2,
}
