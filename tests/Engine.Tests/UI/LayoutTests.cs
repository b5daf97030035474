using System.Numerics;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

public class LayoutTests
{
    private const float Tolerance = 0.01f;

    private static void AssertRect(UIRect expected, UIRect actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Canvas_ScalesByHeight_AndSpansTheWholeScreen(int width, int height)
    {
        using var ui = new UITestScene(width, height);
        ui.Host.Step();

        float scale = height / 1920f;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(width / scale, 1920f), ui.Root.Size);
        AssertRect(new UIRect(0, 0, width, height), UITestScene.ScreenRect(ui.Root), "canvas");
    }

    /// <summary>Pinned corners and pivots, at a portrait and a landscape window: each element's box in screen pixels.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Anchors_And_Pivots_PlaceElements_AtBothWindowSizes(int width, int height)
    {
        using var ui = new UITestScene(width, height);
        float s = height / 1920f;
        float canvasWidth = width / s;

        var topRight = UITestScene.Element(ui.Root, "top right", new Vector2(1, 1), new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));
        var bottomLeft = UITestScene.Element(ui.Root, "bottom left", Vector2.Zero, Vector2.Zero, new Vector2(300, 120), new Vector2(40, 50));
        var centre = UITestScene.Element(ui.Root, "centre", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 200), Vector2.Zero);
        var pivotTopCentre = UITestScene.Element(ui.Root, "top centre", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(600, 80), new Vector2(0, -100));
        var bar = RectTransform.Create("stretched bar", ui.Root);
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        bar.SizeDelta = new Vector2(-80, 60);
        ui.Host.Step();

        AssertRect(new UIRect((canvasWidth - 220) * s, (1920 - 130) * s, 200 * s, 100 * s), UITestScene.ScreenRect(topRight), "top right");
        AssertRect(new UIRect(40 * s, 50 * s, 300 * s, 120 * s), UITestScene.ScreenRect(bottomLeft), "bottom left");
        AssertRect(new UIRect(width / 2f - 200 * s, height / 2f - 100 * s, 400 * s, 200 * s), UITestScene.ScreenRect(centre), "centre");
        AssertRect(new UIRect(width / 2f - 300 * s, (1920 - 180) * s, 600 * s, 80 * s), UITestScene.ScreenRect(pivotTopCentre), "top centre");
        AssertRect(new UIRect(40 * s, height / 2f - 30 * s, width - 80 * s, 60 * s), UITestScene.ScreenRect(bar), "stretched bar");
        Assert.Equal(new Vector3(width - 20 * s, height - 30 * s, 0), topRight.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 1f)]
    public void Pivot_IsThePointTheAnchoredPositionPlaces(float px, float py)
    {
        using var ui = new UITestScene();
        var panel = UITestScene.Element(ui.Root, "panel", Vector2.Zero, Vector2.Zero, new Vector2(800, 800), new Vector2(100, 100));
        var child = UITestScene.Element(panel, "child", new Vector2(0.5f), new Vector2(px, py), new Vector2(200, 100), new Vector2(10, 20));
        ui.Host.Step();

        // The child's pivot lands on the panel's centre plus the offset; its box hangs off the pivot by the pivot fractions.
        var pivotOnScreen = ui.ToScreen(new Vector2(100 + 400 + 10, 100 + 400 + 20));
        Assert.Equal(pivotOnScreen.X, child.Transform.Position.X, 3);
        Assert.Equal(pivotOnScreen.Y, child.Transform.Position.Y, 3);
        var box = UITestScene.ScreenRect(child);
        Assert.Equal(pivotOnScreen.X - px * 200 * 0.5f, box.X, 3);
        Assert.Equal(pivotOnScreen.Y - py * 100 * 0.5f, box.Y, 3);
    }

    [Fact]
    public void Resizing_TheWindow_KeepsElementsOnTheirAnchors()
    {
        using var ui = new UITestScene(540, 960);
        var corner = UITestScene.Element(ui.Root, "corner", new Vector2(1, 0), new Vector2(1, 0), new Vector2(100, 100), new Vector2(-10, 10));
        var fill = RectTransform.Create("fill", ui.Root);
        fill.Stretch();
        ui.Host.Step();
        Assert.Equal(new Vector3(540 - 5, 5, 0), corner.Transform.Position);

        ui.Resize(1280, 720);

        float s = 720f / 1920f;
        Assert.Equal(1280 - 10 * s, corner.Transform.Position.X, 3);
        Assert.Equal(10 * s, corner.Transform.Position.Y, 3);
        AssertRect(new UIRect(0, 0, 1280, 720), UITestScene.ScreenRect(fill), "stretched element after resize");
    }

    [Fact]
    public void MovingTheTransform_MovesTheAnchoredPosition_SoTheLayoutKeepsIt()
    {
        using var ui = new UITestScene();
        var counter = UITestScene.Element(ui.Root, "counter", new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(100, 100), new Vector2(0, -100));
        var icon = UITestScene.Element(ui.Root, "icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 50), Vector2.Zero);
        ui.Host.Step();

        // A flying coin icon is placed at a screen point, then parented under the counter keeping its place.
        icon.Transform.Position = new Vector3(100, 200, 0);
        icon.Transform.SetParent(counter.Transform, true);
        ui.Host.Step();

        Assert.Equal(new Vector3(100, 200, 0), icon.Transform.Position);
        var counterCentre = counter.Transform.Position;
        Assert.Equal(new Vector2((100 - counterCentre.X) * 2, (200 - counterCentre.Y) * 2), icon.AnchoredPosition);
    }

    [Fact]
    public void AClonePlacedAtAScreenPoint_BeforeItsFirstLayout_StaysThere()
    {
        using var ui = new UITestScene();
        var container = UITestScene.Element(ui.Root, "bubbles", new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 600), new Vector2(0, 300));
        var template = CoinTower.Engine.Scenes.GameObject.CreateTemplate("bubble");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 80);
        rect.AnchoredPosition = new Vector2(50, 60);
        ui.Host.Step();

        var bubble = ui.Host.Scene.Instantiate(template);
        bubble.Transform.SetParent(container.Transform, false);
        bubble.Transform.Position = new Vector3(100, 700, 0);
        ui.Host.Step(2);

        Assert.Equal(new Vector3(100, 700, 0), bubble.Transform.Position);
        var plain = ui.Host.Scene.Instantiate(template, container.Transform);
        ui.Host.Step();
        Assert.Equal(new Vector2(50, 60), plain.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void ClonedElements_KeepTheirLayoutAndLooks()
    {
        using var ui = new UITestScene();
        var template = CoinTower.Engine.Scenes.GameObject.CreateTemplate("badge");
        var rect = template.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(1, 1));
        rect.Pivot = new Vector2(1, 1);
        rect.SizeDelta = new Vector2(120, 60);
        var image = template.AddComponent<Image>();
        image.Color = Color.Red;
        image.Shape = ImageShape.RoundedRectangle;
        var labelRect = RectTransform.Create("text", rect);
        labelRect.Stretch();
        var label = labelRect.GameObject.AddComponent<Label>();
        label.Text = "<b>x3</b>";

        var clone = ui.Host.Scene.Instantiate(template, ui.Root.Transform);
        ui.Host.Step();

        var cloneRect = clone.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector3(540, 960, 0), clone.Transform.Position);
        Assert.Equal(new Vector2(120, 60), cloneRect.Size);
        Assert.Equal(Color.Red, clone.GetComponent<Image>()!.Color);
        Assert.Equal(ImageShape.RoundedRectangle, clone.GetComponent<Image>()!.Shape);
        var cloneLabel = clone.GetComponentInChildren<Label>()!;
        Assert.Equal("<b>x3</b>", cloneLabel.Text);
        Assert.False(cloneLabel.RaycastTarget);
        Assert.Equal(new Vector2(120, 60), cloneLabel.RectTransform.Size);
    }

    [Fact]
    public void ClonedLabels_CopyEveryTextSetting_AndOwnTheirCopy()
    {
        using var ui = new UITestScene();
        var template = CoinTower.Engine.Scenes.GameObject.CreateTemplate("gate panel");
        var screen = RectTransform.Create("screen text", template.AddComponent<RectTransform>()).GameObject.AddComponent<Label>();
        var world = CoinTower.Engine.Scenes.GameObject.CreateTemplate("world text").AddComponent<WorldLabel>();
        world.Transform.SetParent(template.Transform, false);
        foreach (var content in new[] { screen.Content, world.Content })
        {
            content.Text = "<color=red>+5</color>";
            content.LineHeight = 3f;
            content.Alignment = TextAlignment.BottomLeft;
            content.LineSpacing = 1.5f;
            content.Bold = true;
            content.RichText = false;
            _ = content.Runs;
        }
        screen.Wrap = false;
        world.FaceCamera = true;

        var clone = ui.Host.Scene.Instantiate(template, ui.Root.Transform);
        var cloneScreen = clone.GetComponentInChildren<Label>()!;
        var cloneWorld = clone.GetComponentInChildren<WorldLabel>()!;

        Assert.False(cloneScreen.Wrap, "the screen label's own setting is copied");
        Assert.True(cloneWorld.FaceCamera, "the world label's own setting is copied");
        foreach (var (copy, source) in new[] { (cloneScreen.Content, screen.Content), (cloneWorld.Content, world.Content) })
        {
            Assert.NotSame(source, copy);
            Assert.Equal(("<color=red>+5</color>", 3f, TextAlignment.BottomLeft, 1.5f, true, false),
                (copy.Text, copy.LineHeight, copy.Alignment, copy.LineSpacing, copy.Bold, copy.RichText));
            copy.Text = "x3";
            Assert.Equal("x3", copy.Runs.Source);
            Assert.Equal("<color=red>+5</color>", source.Runs.Source);
        }
    }
}
