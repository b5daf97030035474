using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's box: an <see cref="Image"/> or a <see cref="Label"/>. Its
/// colour is multiplied by the tint a button or toggle gives it and by the alpha of the canvas groups above
/// it. A graphic with <see cref="RaycastTarget"/> set catches the pointer inside its box (even when fully
/// transparent), which is how buttons and tap surfaces are hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Authored] private Color _color = Color.White;
    [Authored] private bool _raycastTarget = true;

    private RectTransform? _rect;

    /// <summary>The authored colour (straight alpha).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Colour multiplier set by a selectable's transition (white when none); not authored.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The element's box (the rect transform on the same object; added if missing).</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;
}
