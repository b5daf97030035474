using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.UI;
using CoinTower.Game.UI;

namespace CoinTower.Content.Screens;

/// <summary>
/// The screens' look in one place: the palette and the few shapes every screen is made of (boxes, labels,
/// big rounded buttons, coin icons, counters). Sizes are canvas units of the 1080 x 1920 portrait reference.
/// </summary>
internal static class UIStyle
{
    public static readonly Color Navy = Color.FromRgb(0x1B2440);
    public static readonly Color Ink = Color.FromRgb(0x24304F);
    public static readonly Color Muted = Color.FromRgb(0x6B7A99);
    public static readonly Color White = Color.White;
    public static readonly Color Gold = Color.FromRgb(0xFFC21A);
    public static readonly Color GoldTop = Color.FromRgb(0xFFE37A);
    public static readonly Color GoldEdge = Color.FromRgb(0xC27A00);
    public static readonly Color Green = Color.FromRgb(0x22B04B);
    public static readonly Color GreenTop = Color.FromRgb(0x6BEA8A);
    public static readonly Color GreenEdge = Color.FromRgb(0x137A33);
    public static readonly Color Blue = Color.FromRgb(0x2F7BF0);
    public static readonly Color BlueTop = Color.FromRgb(0x7DB8FF);
    public static readonly Color BlueEdge = Color.FromRgb(0x1A4FA8);
    public static readonly Color Orange = Color.FromRgb(0xFF8A1C);
    public static readonly Color OrangeTop = Color.FromRgb(0xFFC15E);
    public static readonly Color OrangeEdge = Color.FromRgb(0xB85A00);
    public static readonly Color Red = Color.FromRgb(0xF0394F);
    public static readonly Color RedTop = Color.FromRgb(0xFF8391);
    public static readonly Color RedEdge = Color.FromRgb(0x9E1628);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.3f);
    public static readonly Color Soft = Color.FromRgb(0xEEF2F8);

    /// <summary>A box of <paramref name="size"/> hung at <paramref name="anchor"/> of its parent, its centre <paramref name="position"/> from there.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchors(anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A box that fills its parent.</summary>
    public static RectTransform Fill(string name, RectTransform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }

    public static Image Paint(RectTransform rect, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 0f,
        Color? top = null, float outline = 0f, Color? outlineColor = null, bool shadow = false, bool catchesPointer = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.GradientTop = top;
        image.OutlineWidth = outline;
        if (outlineColor is { } edge) image.OutlineColor = edge;
        if (shadow)
        {
            image.ShadowColor = Shadow;
            image.ShadowOffset = new Vector2(0f, -12f);
            image.ShadowSoftness = 22f;
        }
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A label of the arcade kind: bold, with an outline and a soft drop shadow when <paramref name="outline"/> is set.</summary>
    public static Label Text(RectTransform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 boxSize,
        Vector2 position, float outline = 0f, Color? outlineColor = null, TextAlignment alignment = TextAlignment.Center, bool black = false)
    {
        var rect = Box(name, parent, anchor, boxSize, position);
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Wrap = false;
        label.Bold = black;
        if (outline > 0f)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = outlineColor ?? Navy;
            label.ShadowColor = new Color(0f, 0f, 0f, 0.28f);
            label.ShadowOffset = new Vector2(0f, -outline * 0.9f);
        }
        return label;
    }

    /// <summary>A big rounded button: a gradient body with a darker rim and a drop shadow, its word on it; it reports its clicks for the button haptic.</summary>
    public static Button Button(RectTransform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, Color top, Color edge, float fontSize)
    {
        var rect = Box(name, parent, anchor, size, position);
        var image = Paint(rect, color, ImageShape.RoundedRectangle, size.Y * 0.5f, top, 8f, edge, shadow: true, catchesPointer: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = new Color(0.92f, 0.92f, 0.92f);
        button.PressedColor = new Color(0.78f, 0.78f, 0.78f);
        rect.GameObject.AddComponent<ButtonClickedEventRaiser>();
        if (text.Length > 0) Text(rect, "Label", text, fontSize, White, new Vector2(0.5f, 0.5f), size, new Vector2(0f, 4f), 8f, edge, black: true);
        return button;
    }

    /// <summary>A round (or rounded square) icon button without a word; the icon is drawn by the caller on the returned button's object.</summary>
    public static Button IconButton(RectTransform parent, string name, Vector2 anchor, float size, Vector2 position, Color color, Color top, Color edge, bool round)
    {
        var rect = Box(name, parent, anchor, new Vector2(size, size), position);
        var image = Paint(rect, color, round ? ImageShape.Ellipse : ImageShape.RoundedRectangle, size * 0.28f, top, 7f, edge, shadow: true, catchesPointer: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = new Color(0.92f, 0.92f, 0.92f);
        rect.GameObject.AddComponent<ButtonClickedEventRaiser>();
        return button;
    }

    /// <summary>A bar of the icons (a gear's tooth, a cross's arm), turned by <paramref name="degrees"/> about its centre.</summary>
    public static Image Bar(RectTransform parent, string name, Vector2 size, Vector2 position, float degrees, Color color)
    {
        var rect = Box(name, parent, new Vector2(0.5f, 0.5f), size, position);
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return Paint(rect, color, ImageShape.RoundedRectangle, MathF.Min(size.X, size.Y) * 0.5f);
    }

    /// <summary>A gold coin seen from the front: a rim, a raised face and a shine.</summary>
    public static RectTransform Coin(RectTransform parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        var rect = Box(name, parent, anchor, new Vector2(size, size), position);
        Paint(rect, Gold, ImageShape.Ellipse, top: GoldTop, outline: size * 0.07f, outlineColor: GoldEdge);
        var face = Box("Face", rect, new Vector2(0.5f, 0.5f), new Vector2(size * 0.6f, size * 0.6f), Vector2.Zero);
        Paint(face, Color.FromRgb(0xFFD54A), ImageShape.Ellipse, top: Color.FromRgb(0xFFB000), outline: size * 0.05f, outlineColor: Color.FromRgb(0xE29A00));
        var shine = Box("Shine", rect, new Vector2(0.5f, 0.5f), new Vector2(size * 0.16f, size * 0.3f), new Vector2(-size * 0.18f, size * 0.12f));
        Paint(shine, new Color(1f, 1f, 1f, 0.75f), ImageShape.Ellipse);
        return rect;
    }

    /// <summary>A coin lying flat, as in a stack: a squashed rim with its edge showing.</summary>
    public static RectTransform FlatCoin(RectTransform parent, string name, Vector2 size, Vector2 position)
    {
        var rect = Box(name, parent, new Vector2(0.5f, 0.5f), size, position);
        Paint(rect, GoldEdge, ImageShape.Ellipse, outline: 5f, outlineColor: Color.FromRgb(0x7A4600));
        var top = Box("Top", rect, new Vector2(0.5f, 0.5f), new Vector2(size.X - 10f, size.Y * 0.72f), new Vector2(0f, size.Y * 0.13f));
        Paint(top, Gold, ImageShape.Ellipse, top: GoldTop, outline: 3f, outlineColor: Color.FromRgb(0xE09A00));
        return rect;
    }

    /// <summary>A dark pill with a coin at its left and a counting number; returns the pill (which pulses) and its label.</summary>
    public static (RectTransform Pill, Label Label) CoinCounter(RectTransform parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(340f, 112f);
        var pill = Box(name, parent, anchor, size, position);
        Paint(pill, new Color(0.07f, 0.1f, 0.2f, 0.55f), ImageShape.RoundedRectangle, size.Y * 0.5f, outline: 4f, outlineColor: new Color(1f, 1f, 1f, 0.35f));
        Coin(pill, "Coin", new Vector2(0f, 0.5f), 124f, new Vector2(30f, 0f));
        var label = Text(pill, "Count", "0", 68f, White, new Vector2(0.5f, 0.5f), new Vector2(220f, 100f), new Vector2(45f, 2f), 6f, Navy, TextAlignment.Center, black: true);
        return (pill, label);
    }

    /// <summary>A full-screen tint behind a screen's contents, catching the pointer so the game below is not touched.</summary>
    public static Image Dim(RectTransform parent, Color color) => Paint(Fill("Dim", parent), color, catchesPointer: true);
}
