using System.Numerics;

namespace CoinTower.Engine.UI;

/// <summary>
/// One element of the canvases as laid out this frame, in draw order. <see cref="Alpha"/> is the product of
/// the canvas groups above it; <see cref="Visual"/> is an extra transform applied after the element's own
/// local-to-world one when drawing (a pressed button's shrink); hit testing ignores it.
/// </summary>
public readonly record struct UIElement(RectTransform Rect, Graphic? Graphic, float Alpha, bool BlocksRaycasts, Matrix4x4 Visual, Canvas Canvas)
{
    /// <summary>Local canvas units of this element to screen pixels from the bottom-left, as drawn.</summary>
    public Matrix4x4 DrawMatrix => Rect.Transform.LocalToWorld * Visual;
}
