using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// A filled box: plain colour, a texture tinted by the colour, a rounded rectangle or an ellipse, with an
/// optional outline and soft drop shadow. <see cref="FillAmount"/> below 1 shows only that part of the box,
/// from one edge (progress bars): a rectangle or texture is cut, a rounded shape shrinks so its ends stay
/// round. Sizes are canvas units.
/// </summary>
public sealed class Image : Graphic
{
    [Authored] private string? _textureName;
    [Authored] private ImageShape _shape;
    [Authored] private float _cornerRadius = 24f;
    [Authored] private float _fillAmount = 1f;
    [Authored] private FillMethod _fillMethod;
    [Authored] private bool _fillFromEnd;
    [Authored] private float _shadowSoftness = 12f;
    [Authored] private Color? _gradientTop;

    /// <summary>An image's shadow falls further below it than a label's.</summary>
    public Image() => ShadowOffset = new Vector2(0f, -8f);

    /// <summary>Name of a texture in the game's assets (without extension); null draws the shape in the colour.</summary>
    public string? TextureName
    {
        get => _textureName;
        set => _textureName = value;
    }

    public ImageShape Shape
    {
        get => _shape;
        set => _shape = value;
    }

    /// <summary>Corner radius of a rounded rectangle, canvas units; never more than half the shorter side.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Part of the box shown, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Fill from the right (horizontal) or top (vertical) edge instead.</summary>
    public bool FillFromEnd
    {
        get => _fillFromEnd;
        set => _fillFromEnd = value;
    }

    /// <summary>How far the shadow's edge fades out, canvas units.</summary>
    public float ShadowSoftness
    {
        get => _shadowSoftness;
        set => _shadowSoftness = MathF.Max(0f, value);
    }

    /// <summary>When set, the colour at the top edge, blending down to <see cref="Graphic.Color"/> at the bottom.</summary>
    public Color? GradientTop
    {
        get => _gradientTop;
        set => _gradientTop = value;
    }

    /// <summary>
    /// The shown part of a box after the fill cut, in the same units: for a horizontal fill the width shrinks
    /// toward the start edge, for a vertical one the height.
    /// </summary>
    public UIRect FilledRect(UIRect box)
    {
        float fill = _fillAmount;
        if (fill >= 1f) return box;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float width = box.Width * fill;
            return _fillFromEnd ? new UIRect(box.XMax - width, box.Y, width, box.Height) : new UIRect(box.X, box.Y, width, box.Height);
        }
        float height = box.Height * fill;
        return _fillFromEnd ? new UIRect(box.X, box.YMax - height, box.Width, height) : new UIRect(box.X, box.Y, box.Width, height);
    }
}
