using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// A small screen in the game's style: a level progress bar at 60 %, a coin counter, a rich-text score, a
/// big button, and two world labels (a gate's "+5" and a stair's "x3"). Colours are distinct so pixels can
/// be told apart.
/// </summary>
internal sealed class UISampleScene
{
    public static readonly Color Sky = Color.FromRgb(0x5EC8F2);
    public static readonly Color ButtonColor = Color.FromRgb(0x2ECC40);
    public static readonly Color ButtonTop = Color.FromRgb(0x6BE070);
    public static readonly Color BarBack = Color.FromRgb(0x1B3A5C);
    public static readonly Color BarFill = Color.FromRgb(0xFFB81C);
    public static readonly Color ScoreColor = Color.FromRgb(0xFF3B6B);
    public static readonly Color GateColor = Color.FromRgb(0x3B82F6);

    public Canvas Canvas = null!;
    public Button Button = null!;
    public Image Bar = null!;
    public Image BarFillImage = null!;
    public Label Score = null!;
    public WorldLabel Gate = null!;
    public WorldLabel Stair = null!;
    public int Clicks;

    public static UISampleScene Build()
    {
        var s = new UISampleScene();
        s.Canvas = Canvas.Create("HUD");
        var root = s.Canvas.RectTransform;

        // Level progress: a dark pill with a golden fill, level numbers in circles at both ends.
        var bar = Element(root, "progress", new Vector2(0.5f, 1f), new Vector2(640, 48), new Vector2(0, -210));
        s.Bar = bar.GameObject.AddComponent<Image>();
        s.Bar.Color = BarBack;
        s.Bar.Shape = ImageShape.RoundedRectangle;
        s.Bar.CornerRadius = 24;
        s.Bar.ShadowColor = new Color(0, 0, 0, 0.25f);
        var fill = RectTransform.Create("fill", bar);
        fill.Stretch();
        s.BarFillImage = fill.GameObject.AddComponent<Image>();
        s.BarFillImage.Color = BarFill;
        s.BarFillImage.GradientTop = Color.FromRgb(0xFFE066);
        s.BarFillImage.Shape = ImageShape.RoundedRectangle;
        s.BarFillImage.CornerRadius = 24;
        s.BarFillImage.FillAmount = 0.6f;
        LevelBadge(bar, "3", 0f);
        LevelBadge(bar, "4", 1f);

        // Coin counter, top right.
        var counter = Element(root, "coins", new Vector2(1f, 1f), new Vector2(230, 84), new Vector2(-150, -76));
        var counterBack = counter.GameObject.AddComponent<Image>();
        counterBack.Color = new Color(0, 0, 0, 0.35f);
        counterBack.Shape = ImageShape.RoundedRectangle;
        counterBack.CornerRadius = 40;
        var coin = Element(counter, "coin", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(40, 0));
        var coinImage = coin.GameObject.AddComponent<Image>();
        coinImage.Shape = ImageShape.Ellipse;
        coinImage.Color = Color.FromRgb(0xF5A300);
        coinImage.GradientTop = Color.FromRgb(0xFFE14D);
        coinImage.OutlineWidth = 5;
        coinImage.OutlineColor = Color.FromRgb(0xC77800);
        var amount = Element(counter, "amount", new Vector2(0.5f), new Vector2(140, 80), new Vector2(48, 0));
        var amountLabel = amount.GameObject.AddComponent<Label>();
        amountLabel.Text = "125";
        amountLabel.FontSize = 56;
        amountLabel.Alignment = TextAlignment.Left;

        // Score in rich text, centred.
        var score = Element(root, "score", new Vector2(0.5f), new Vector2(900, 400), new Vector2(0, 330));
        s.Score = score.GameObject.AddComponent<Label>();
        s.Score.Text = "<color=#FF3B6B>+30</color>\r\n<size=60%>x3 <b>BONUS</b></size>";
        s.Score.FontSize = 150;
        s.Score.OutlineWidth = 8;
        s.Score.OutlineColor = Color.FromRgb(0x14213D);
        s.Score.ShadowColor = new Color(0, 0, 0, 0.3f);
        s.Score.ShadowOffset = new Vector2(0, -10);

        // The big button.
        var button = Element(root, "next", new Vector2(0.5f, 0f), new Vector2(640, 180), new Vector2(0, 260));
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        buttonImage.GradientTop = ButtonTop;
        buttonImage.Shape = ImageShape.RoundedRectangle;
        buttonImage.CornerRadius = 60;
        buttonImage.OutlineWidth = 6;
        buttonImage.OutlineColor = Color.FromRgb(0x1E8C2A);
        buttonImage.ShadowColor = new Color(0, 0, 0, 0.3f);
        buttonImage.ShadowOffset = new Vector2(0, -14);
        buttonImage.ShadowSoftness = 16;
        s.Button = button.GameObject.AddComponent<Button>();
        s.Button.OnClick.AddListener(() => s.Clicks++);
        var caption = RectTransform.Create("caption", button);
        caption.Stretch();
        var captionLabel = caption.GameObject.AddComponent<Label>();
        captionLabel.Text = "NEXT LEVEL";
        captionLabel.FontSize = 80;
        captionLabel.ShadowColor = new Color(0, 0.3f, 0, 0.5f);
        captionLabel.ShadowOffset = new Vector2(0, -5);

        // World labels: a gate panel facing down the track, and a stair label turned to the camera.
        var gate = new GameObject("gate label");
        gate.Transform.Position = new Vector3(-1.3f, 1.0f, 5f);
        s.Gate = gate.AddComponent<WorldLabel>();
        s.Gate.Text = "+5";
        s.Gate.Size = 1.4f;
        s.Gate.Color = GateColor;
        s.Gate.OutlineWidth = 0.07f;
        s.Gate.OutlineColor = Color.White;
        var stair = new GameObject("stair label");
        stair.Transform.Position = new Vector3(1.5f, 0.4f, 7f);
        s.Stair = stair.AddComponent<WorldLabel>();
        s.Stair.Text = "x3";
        s.Stair.Size = 1.2f;
        s.Stair.FaceCamera = true;
        s.Stair.OutlineWidth = 0.06f;
        s.Stair.OutlineColor = Color.FromRgb(0x7A2E00);
        s.Stair.Color = Color.FromRgb(0xFFD23F);
        return s;
    }

    private static void LevelBadge(RectTransform bar, string text, float x)
    {
        var badge = Element(bar, "level " + text, new Vector2(x, 0.5f), new Vector2(96, 96), Vector2.Zero);
        var image = badge.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Ellipse;
        image.Color = x == 0f ? BarFill : Color.White;
        image.OutlineWidth = 6;
        image.OutlineColor = BarBack;
        var label = RectTransform.Create("number", badge);
        label.Stretch();
        var number = label.GameObject.AddComponent<Label>();
        number.Text = text;
        number.FontSize = 60;
        number.Color = BarBack;
    }

    private static RectTransform Element(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchors(anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
