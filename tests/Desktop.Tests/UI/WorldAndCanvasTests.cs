using System.Numerics;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using Raylib_cs;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;
using Mesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>The sample screen over a lit 3D track, drawn the way the game window draws a frame: world, then UI.</summary>
[Collection(UIWindowCollection.Name)]
public class WorldAndCanvasTests
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "coin-tower-ui");
    private readonly UIWindowFixture _window;

    public WorldAndCanvasTests(UIWindowFixture window) => _window = window;

    [WindowFact]
    public void TheCanvasAndWorldLabels_DrawOverTheLitScene_WhereTheLayoutAndCameraPutThem()
    {
        using var window = new UIWindow(_window, 540, 960);
        var sample = UISampleScene.Build();
        window.AddTrackCamera();
        var gatePanel = BuildTrack(sample);
        var world = new SceneRenderer();
        try
        {
            var image = window.Frame(scene => world.Render(scene, 540, 960));
            try
            {
                Directory.CreateDirectory(ShotFolder);
                Raylib.ExportImage(image, Path.Combine(ShotFolder, "world-and-canvas.png"));

                var button = UITestRects.Screen(sample.Button.GetComponent<RectTransform>()!);
                Near(UISampleScene.ButtonColor, Pixel(image, button.X + button.Width * 0.12f, button.Y + button.Height * 0.3f), 40, "button body over the world");
                var bar = UITestRects.Screen(sample.Bar.RectTransform);
                Near(UISampleScene.BarFill, Pixel(image, bar.X + bar.Width * 0.35f, bar.Center.Y - bar.Height * 0.2f), 45, "bar fill at 35 %");
                Near(UISampleScene.BarBack, Pixel(image, bar.X + bar.Width * 0.8f, bar.Center.Y), 20, "bar background at 80 %");

                // The gate label is drawn over its panel, at the point the camera projects the label to.
                var camera = sample.Gate.GameObject.Scene!.Registry<Camera>()[0];
                var at = camera.WorldToScreenPoint(sample.Gate.Transform.Position);
                int blue = 0;
                for (int dy = -40; dy <= 40; dy += 2)
                    for (int dx = -60; dx <= 60; dx += 2)
                        if (Close(UISampleScene.GateColor, Pixel(image, at.X + dx, at.Y + dy), 40)) blue++;
                Assert.True(blue > 50, $"blue '+5' pixels around its projected anchor ({at.X:0}, {at.Y:0}): {blue}");
                Assert.True(gatePanel.IsActiveAndEnabled);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            world.Unload();
        }
    }

    /// <summary>A sunlit ground, a translucent gate panel behind the gate label, and a few boxes along the track.</summary>
    private static MeshRenderer BuildTrack(UISampleScene sample)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, 20f, 0f);
        sun.AddComponent<Light>();
        Add("Ground", Primitives.Plane(12f, 60f), new Material("Track", Color.FromRgb(0xF2E9DC)), new Vector3(0f, 0f, 20f));
        var panelMaterial = new Material("Gate glass", Color.FromRgb(0x9AD0FF).WithAlpha(0.45f)) { Transparent = true, DoubleSided = true };
        var gatePosition = sample.Gate.Transform.Position;
        var panel = Add("Gate panel", Primitives.Box(new Vector3(2.4f, 2.2f, 0.1f)), panelMaterial, gatePosition + new Vector3(0f, 0f, 0.15f));
        var red = new Material("Obstacle", Color.FromRgb(0xE84545));
        Add("Obstacle", Primitives.Box(new Vector3(1.5f, 1f, 1f)), red, new Vector3(2.5f, 0.5f, 14f));
        Add("Obstacle 2", Primitives.Box(new Vector3(1.5f, 1f, 1f)), red, new Vector3(-2.5f, 0.5f, 18f));
        return panel;
    }

    private static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static Color Pixel(Raylib_cs.Image image, float x, float y)
    {
        int px = Math.Clamp((int)x, 0, image.Width - 1);
        int py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        var c = Raylib.GetImageColor(image, px, py);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    private static bool Close(Color expected, Color actual, int tolerance)
        => Math.Abs(Color.ToByte(expected.R) - Color.ToByte(actual.R)) <= tolerance
            && Math.Abs(Color.ToByte(expected.G) - Color.ToByte(actual.G)) <= tolerance
            && Math.Abs(Color.ToByte(expected.B) - Color.ToByte(actual.B)) <= tolerance;

    private static void Near(Color expected, Color actual, int tolerance, string what)
        => Assert.True(Close(expected, actual, tolerance), $"{what}: expected {expected}, got {actual}");
}
