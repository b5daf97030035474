namespace CoinTower.Engine.UI;

/// <summary>Which way an <see cref="Image"/> with a fill amount below 1 is cut.</summary>
public enum FillMethod
{
    /// <summary>Filled from the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal = 0,

    /// <summary>Filled from the bottom edge (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical = 1,
}
