using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's box: an <see cref="Image"/> or a <see cref="Label"/>. Its
/// colour is multiplied by the tint a button or toggle gives it and by the alpha of the canvas groups above
/// it. A graphic with <see cref="RaycastTarget"/> set catches the pointer inside its box (even when fully
/// transparent), which is how buttons and tap surfaces are hit. Either kind may cast a drop shadow.
/// </summary>
public abstract class Graphic : Drawable
{
    [Authored] private bool _raycastTarget = true;
    [Authored] private Color _shadowColor = Color.Clear;
    [Authored] private Vector2 _shadowOffset = new(0f, -4f);

    private RectTransform? _rect;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Colour of the drop shadow under the shape or behind the letters; fully transparent (the default) for none.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = value;
    }

    /// <summary>Where the shadow sits relative to the graphic, canvas units (negative y is below).</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => _shadowOffset = value;
    }

    /// <summary>Colour multiplier set by a selectable's transition (white when none); not authored.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The element's box (the rect transform on the same object; added if missing).</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;
}
