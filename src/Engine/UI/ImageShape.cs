namespace CoinTower.Engine.UI;

/// <summary>How an <see cref="Image"/> without a texture fills its box.</summary>
public enum ImageShape
{
    /// <summary>The whole box.</summary>
    Rectangle = 0,

    /// <summary>The box with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle = 1,

    /// <summary>The ellipse inside the box (a circle in a square box).</summary>
    Ellipse = 2,
}
