/*
 * Builds a small UI tree in one go and keeps references to two of its boxes, the bar and the
 * button. Build creates the canvas and hangs the bar, title and button from its root through
 * Element, while Sign makes the gate labels as separate world objects outside the canvas. Nothing
 * here runs per frame, so the bar's fill stays as Build set it.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Desktop.Demo;

/// <summary>
/// The demo's screen overlay and gate signs: a level progress bar filled to 60 %, a rich-text title, a big
/// green button at the bottom, and "+5" / "x2" world labels on the two gate panels.
/// </summary>
internal sealed class DemoHud
{
    public static readonly Color ButtonColor = Color.FromRgb(0x2ECC40);
    public static readonly Color BarFill = Color.FromRgb(0xFFB81C);

    /// <summary>The button's box; its world position is its centre in screen pixels after the first frame's layout.</summary>
    public RectTransform Button { get; private set; } = null!;

    /// <summary>The progress bar's box.</summary>
    public RectTransform Bar { get; private set; } = null!;

    /// <summary>
    /// Fills in Bar and Button before returning, so a HUD obtained here does not expose their
    /// initial nulls.
    /// </summary>
    public static DemoHud Build(Vector3 goodGate, Vector3 badGate)
    {
        var hud = new DemoHud();
        var canvas = Canvas.Create("HUD");
        var root = canvas.RectTransform;

        // Anchor y 1 is the top edge and 0 the bottom, with y pointing up: -150 moves the bar down
        // from the top, while the button's +200 moves it up from the bottom.
        hud.Bar = Element(root, "Progress", new Vector2(0.5f, 1f), new Vector2(620, 46), new Vector2(0, -150));
        var back = hud.Bar.GameObject.AddComponent<Image>();
        back.Color = Color.FromRgb(0x1B3A5C);
        back.Shape = ImageShape.RoundedRectangle;
        // Half the bar's height of 46, which makes the ends full half circles; the fill uses the
        // same radius so that its outline matches.
        back.CornerRadius = 23;
        var fill = RectTransform.Create("Fill", hud.Bar);
        fill.Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = BarFill;
        fillImage.GradientTop = Color.FromRgb(0xFFE066);
        fillImage.Shape = ImageShape.RoundedRectangle;
        fillImage.CornerRadius = 23;
        fillImage.FillAmount = 0.6f;

        var title = Element(root, "Title", new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -300));
        var titleLabel = title.GameObject.AddComponent<Label>();
        // The size tag is relative to FontSize, so the second line is drawn at 45 % of 110, or
        // 49.5.
        titleLabel.Text = "<color=#FFD23F>COIN</color> TOWER\n<size=45%>drag to <b>steer</b></size>";
        titleLabel.FontSize = 110;
        titleLabel.OutlineWidth = 7;
        titleLabel.OutlineColor = Color.FromRgb(0x14213D);

        hud.Button = Element(root, "Play", new Vector2(0.5f, 0f), new Vector2(600, 170), new Vector2(0, 200));
        var buttonImage = hud.Button.GameObject.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        buttonImage.GradientTop = Color.FromRgb(0x6BE070);
        buttonImage.Shape = ImageShape.RoundedRectangle;
        buttonImage.CornerRadius = 60;
        buttonImage.OutlineWidth = 6;
        buttonImage.OutlineColor = Color.FromRgb(0x1E8C2A);
        hud.Button.GameObject.AddComponent<Button>();
        var caption = RectTransform.Create("Caption", hud.Button);
        caption.Stretch();
        var captionLabel = caption.GameObject.AddComponent<Label>();
        captionLabel.Text = "TAP TO PLAY";
        captionLabel.FontSize = 76;

        // The two positions only decide where each sign stands: the text is fixed here, "+5" at
        // goodGate and "x2" at badGate.
        Sign("Gate +5", "+5", goodGate, Color.White);
        Sign("Gate x2", "x2", badGate, Color.White);
        return hud;
    }

    private static void Sign(string name, string text, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        // Just in front of the panel, on the side the camera sees.
        go.Transform.Position = position + new Vector3(0f, 0.1f, -0.08f);
        var label = go.AddComponent<WorldLabel>();
        label.Text = text;
        label.Size = 1.1f;
        label.Color = color;
        label.OutlineWidth = 0.06f;
        label.OutlineColor = Color.FromRgb(0x14213D);
    }

    /// <summary>
    /// The single anchor point leaves nothing to stretch between, so SizeDelta is the element's
    /// whole size. Children that must follow their parent's box use Stretch instead.
    /// </summary>
    private static RectTransform Element(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchors(anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
