namespace CoinTower.Engine.UI;

/// <summary>
/// A stretch of a label's text drawn in one style: characters <see cref="Start"/> .. Start + Length - 1 of
/// the source string, on line <see cref="Line"/> (0 is the first). Every line has at least one run, possibly
/// empty, so an empty line still has a height.
/// </summary>
public readonly record struct TextRun(int Start, int Length, int Line, bool HasColor, Color Color, float Size, bool SizeIsRelative, bool Bold)
{
    /// <summary>The run's font size for a label whose own size is <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => SizeIsRelative ? baseSize * Size : Size;

    /// <summary>The run's colour on a label whose own colour is <paramref name="baseColor"/>: a tag's colour keeps the label's alpha.</summary>
    public Color ColorFor(Color baseColor) => HasColor ? Color with { A = Color.A * baseColor.A } : baseColor;
}
