namespace CoinTower.Engine.UI;

/// <summary>
/// A rich-text label of either kind: on a canvas (<see cref="Label"/>) or placed in the 3D scene
/// (<see cref="WorldLabel"/>). Code that only sets the text and colour (bubbles, gate panels) works with both.
/// </summary>
public interface ITextLabel
{
    /// <summary>The text with its rich-text tags.</summary>
    string Text { get; set; }

    /// <summary>Colour of text outside colour tags; its alpha fades the whole label.</summary>
    Color Color { get; set; }

    /// <summary>True for the kind placed in the 3D scene.</summary>
    bool IsWorldSpace { get; }
}
