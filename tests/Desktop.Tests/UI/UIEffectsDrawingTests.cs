using System.Numerics;
using CoinTower.Content.Screens;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;
using Image = Raylib_cs.Image;

namespace CoinTower.Desktop.Tests.UI;

[Collection(UIWindowCollection.Name)]
public class UIEffectsDrawingTests
{
    private static readonly EngineColor Sky = EngineColor.FromRgb(0x3A6EA5);
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "coin-tower-ui");
    private readonly UIWindowFixture _window;

    public UIEffectsDrawingTests(UIWindowFixture window) => _window = window;

    [WindowFact]
    public void TheRewardBurstsCoins_AndAScoreBubble_AreDrawnWhereTheEffectsPutThem()
    {
        using var window = new UIWindow(_window, 540, 960);
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        window.AddTrackCamera();
        var canvas = Canvas.Create();
        var counter = RectTransform.Create("Coin total", canvas.RectTransform);
        counter.SetAnchors(new Vector2(0.8f, 0.93f));
        counter.SizeDelta = new Vector2(340f, 112f);
        var origin = RectTransform.Create("Reward origin", canvas.RectTransform);
        origin.SetAnchors(new Vector2(0.5f, 0.55f));
        var burst = UIEffects.AddRewardBurst(origin, counter, null, new ParameterlessGameEvent());
        burst.random = () => 0.5f;
        var bubbles = RectTransform.Create("Bubbles", canvas.RectTransform);
        bubbles.SetAnchors(new Vector2(0.5f, 0.25f));
        bubbles.SizeDelta = new Vector2(1080f, 400f);
        UIEffects.AddScoreBubbles(bubbles);
        window.Host.Step();

        burst.DoEffect();
        var manager = bubbles.GameObject.GetComponent<TextBubblesManager>()!;
        manager.RequestBubble_UI(UIEffects.CanvasBubbleTemplate(), "x2");
        window.Host.RunFor(0.3f);

        var image = window.Frame(Sky);
        try
        {
            Directory.CreateDirectory(ShotFolder);
            Raylib.ExportImage(image, Path.Combine(ShotFolder, "effects.png"));

            // Each coin sits on its burst point: gold there, sky between two neighbours further in.
            for (int i = 0; i < burst.instances.Count; i++)
            {
                var p = burst.instances[i].Position;
                var c = Pixel(image, p.X, p.Y);
                Assert.True(c.R > 0.8f && c.G > 0.55f && c.B < 0.45f, $"coin {i} at {p} is gold, got {c}");
            }
            var centre = origin.Transform.Position;
            var sky = Pixel(image, centre.X, centre.Y + 30f);
            Assert.True(MathF.Abs(sky.B - Sky.B) < 0.06f, $"the middle of the ring is clear, got {sky}");

            // The bubble's white text, with its dark outline, shows at the container's place or a little above it.
            int white = 0;
            for (int y = 200; y < 400; y += 2)
                for (int x = 150; x < 390; x += 2)
                    if (Pixel(image, x, y) is { R: > 0.95f, G: > 0.95f, B: > 0.95f }) white++;
            Assert.True(white > 40, $"white text pixels of the bubble: {white}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static EngineColor Pixel(Image image, float x, float y)
    {
        int px = Math.Clamp((int)x, 0, image.Width - 1);
        int py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        var c = Raylib.GetImageColor(image, px, py);
        return EngineColor.FromBytes(c.R, c.G, c.B, c.A);
    }
}
