namespace CoinTower.Engine.UI;

/// <summary>Reads an alignment as fractions: 0 left or bottom, 0.5 centre, 1 right or top.</summary>
public static class TextAlignmentExtensions
{
    /// <summary>0 for left-aligned lines, 0.5 centred, 1 right-aligned.</summary>
    public static float Horizontal(this TextAlignment alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>1 for text at the top of the box, 0.5 in the middle, 0 at the bottom.</summary>
    public static float Vertical(this TextAlignment alignment) => 1f - ((int)alignment / 3) * 0.5f;
}
