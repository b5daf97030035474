using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Something the UI draws in one colour with an optional outline: the canvas graphics (<see cref="Image"/>,
/// <see cref="Label"/>) and the text placed in the 3D scene (<see cref="WorldLabel"/>). Widths are in the
/// element's own units: canvas units on a canvas, world units in the scene.
/// </summary>
public abstract class Drawable : Behaviour
{
    [Authored] private Color _color = Color.White;
    [Authored] private float _outlineWidth;
    [Authored] private Color _outlineColor = Color.Black;

    /// <summary>The authored colour (straight alpha).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>
    /// Width of the outline, never below 0; 0 for none. An image draws it inside its edge, text around each
    /// letter.
    /// </summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = MathF.Max(0f, value);
    }

    /// <summary>Colour of the outline (straight alpha).</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }
}
