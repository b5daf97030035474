using System.Numerics;
using CoinTower.Engine.UI;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;
using Image = Raylib_cs.Image;

namespace CoinTower.Desktop.Tests.UI;

[Collection(UIWindowCollection.Name)]
public class CanvasDrawingTests
{
    private readonly UIWindowFixture _window;

    public CanvasDrawingTests(UIWindowFixture window) => _window = window;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "coin-tower-ui");

    [WindowFact]
    public void TheSampleScreen_ShowsItsColouredElements_WhereTheLayoutPutsThem_AtTwoWindowSizes()
    {
        using var window = new UIWindow(_window, 540, 960);
        var scene = UISampleScene.Build();
        window.AddTrackCamera();
        Check(window, scene, "portrait");

        PressedButtonShrinks(window, scene);

        UIWindow.Resize(_window, 720, 1280);
        Check(window, scene, "portrait-large");

        UIWindow.Resize(_window, 1280, 720);
        Check(window, scene, "landscape");
    }

    private static void Check(UIWindow window, UISampleScene scene, string name)
    {
        var image = window.Frame(UISampleScene.Sky);
        try
        {
            Directory.CreateDirectory(ShotFolder);
            Raylib.ExportImage(image, Path.Combine(ShotFolder, name + ".png"));
            int height = image.Height;
            Assert.Equal(Engine.Input.Screen.Height, height);

            // The button: its lower part (below the caption, above the rim) is its base colour.
            var button = UITestRects.Screen(scene.Button.GetComponent<RectTransform>()!);
            AssertNear(UISampleScene.ButtonColor, Pixel(image, button.X + button.Width * 0.12f, button.Y + button.Height * 0.3f), 40, $"{name}: button body");
            AssertNear(UISampleScene.Sky, Pixel(image, button.X - 6f, button.Center.Y), 12, $"{name}: left of the button");

            // The bar: filled for the first 60 % of its width, dark after that.
            var bar = UITestRects.Screen(scene.Bar.RectTransform);
            float y = bar.Center.Y;
            AssertNear(UISampleScene.BarFill, Pixel(image, bar.X + bar.Width * 0.35f, y - bar.Height * 0.2f), 45, $"{name}: bar fill at 35 %");
            AssertNear(UISampleScene.BarFill, Pixel(image, bar.X + bar.Width * 0.56f, y - bar.Height * 0.2f), 45, $"{name}: bar fill at 56 %");
            AssertNear(UISampleScene.BarBack, Pixel(image, bar.X + bar.Width * 0.66f, y), 20, $"{name}: bar background at 66 %");
            AssertNear(UISampleScene.BarBack, Pixel(image, bar.X + bar.Width * 0.8f, y), 20, $"{name}: bar background at 80 %");

            // The rich text: its pink "+30" is inside the label's box, in the upper line, and nowhere else.
            var score = UITestRects.Screen(scene.Score.RectTransform);
            var (inside, outside, meanY) = CountColour(image, UISampleScene.ScoreColor, 30, score);
            Assert.True(inside > 200, $"{name}: pink score pixels inside the label: {inside}");
            Assert.True(outside < inside / 50, $"{name}: pink pixels outside the label: {outside}");
            Assert.True(meanY > score.Center.Y, $"{name}: the pink first line sits in the upper half (mean y {meanY}, centre {score.Center.Y})");

            // The gate label's blue "+5" shows up on screen.
            var (gateBlue, _, _) = CountColour(image, UISampleScene.GateColor, 40, new UIRect(0, 0, image.Width, height));
            Assert.True(gateBlue > 100, $"{name}: blue gate label pixels: {gateBlue}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void PressedButtonShrinks(UIWindow window, UISampleScene scene)
    {
        var button = UITestRects.Screen(scene.Button.GetComponent<RectTransform>()!);
        var justInside = new Vector2(button.X + 3f, button.Center.Y);
        var idle = window.Frame(UISampleScene.Sky);
        var idleEdge = Pixel(idle, justInside.X, justInside.Y);
        Raylib.UnloadImage(idle);
        Assert.True(MathF.Abs(idleEdge.B - UISampleScene.Sky.B) > 0.3f, $"the button's rim is drawn just inside its edge: {idleEdge}");

        window.Host.Input.Press(button.Center);
        Image image = default;
        for (int i = 0; i < 15; i++)
        {
            if (i > 0) Raylib.UnloadImage(image);
            image = window.Frame(UISampleScene.Sky);
        }
        try
        {
            Assert.Equal(SelectionState.Pressed, scene.Button.State);
            AssertNear(UISampleScene.Sky, Pixel(image, justInside.X, justInside.Y), 12, "just inside the edge of a pressed button");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        window.Host.Input.Release();
        Raylib.UnloadImage(window.Frame(UISampleScene.Sky));
        Assert.Equal(1, scene.Clicks);
    }

    /// <summary>The pixel at a point in engine screen coordinates (bottom-left origin).</summary>
    private static EngineColor Pixel(Image image, float x, float y)
    {
        int px = Math.Clamp((int)x, 0, image.Width - 1);
        int py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        var c = Raylib.GetImageColor(image, px, py);
        return EngineColor.FromBytes(c.R, c.G, c.B, c.A);
    }

    private static (int Inside, int Outside, float MeanY) CountColour(Image image, EngineColor colour, int tolerance, UIRect box)
    {
        int inside = 0, outside = 0;
        double sumY = 0;
        for (int py = 0; py < image.Height; py += 2)
        {
            for (int px = 0; px < image.Width; px += 2)
            {
                var c = Raylib.GetImageColor(image, px, py);
                if (!Close(colour, c, tolerance)) continue;
                float y = image.Height - 1 - py;
                if (box.Contains(new Vector2(px, y))) { inside++; sumY += y; }
                else outside++;
            }
        }
        return (inside, outside, inside > 0 ? (float)(sumY / inside) : 0f);
    }

    private static bool Close(EngineColor expected, Color actual, int tolerance)
        => Math.Abs(EngineColor.ToByte(expected.R) - actual.R) <= tolerance
            && Math.Abs(EngineColor.ToByte(expected.G) - actual.G) <= tolerance
            && Math.Abs(EngineColor.ToByte(expected.B) - actual.B) <= tolerance;

    private static void AssertNear(EngineColor expected, EngineColor actual, int tolerance, string what)
    {
        int dr = Math.Abs(EngineColor.ToByte(expected.R) - EngineColor.ToByte(actual.R));
        int dg = Math.Abs(EngineColor.ToByte(expected.G) - EngineColor.ToByte(actual.G));
        int db = Math.Abs(EngineColor.ToByte(expected.B) - EngineColor.ToByte(actual.B));
        Assert.True(dr <= tolerance && dg <= tolerance && db <= tolerance, $"{what}: expected {expected}, got {actual}");
    }
}
