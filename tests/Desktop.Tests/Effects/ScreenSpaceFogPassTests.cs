/*
 * Draws three green panels through the fog pass in a real window and checks the colours read back
 * from the screen. FoggedScene supplies the camera and the fog settings that the pass reads, while
 * DrawPanels draws the picture itself with a fixed raylib camera. Frame renders and captures the
 * result, and At finds the pixel where a panel's centre lands. The two cameras have to agree, or
 * the depths would be interpreted wrongly.
 */
using System.Numerics;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Tests.UI;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using Raylib_cs;
using Camera = CoinTower.Engine.Rendering.Camera;
using EngineColor = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;

namespace CoinTower.Desktop.Tests.Effects;

/// <summary>
/// Shares one window fixture with the other classes in this collection, so each test must set the
/// size it needs.
/// </summary>
[Collection(UIWindowCollection.Name)]
public class ScreenSpaceFogPassTests
{
    private const int Width = 480;
    private const int Height = 360;
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "coin-tower-fog");
    private static readonly Raylib_cs.Color Sky = new(40, 90, 200, 255);

    // Thin green panels at view depths 3 (before the fog), 10 (half way) and 40 (past its end), placed
    // top-left, centre and bottom-right so a flipped copy would put the wrong panel under each probe.
    private static readonly Vector3[] Panels = { new(1.2f, 0.8f, 3f), new(0f, 0f, 10f), new(-12f, -8f, 40f) };

    private readonly UIWindowFixture _window;
    private readonly Action<Scene, int, int> _draw = DrawPanels;

    public ScreenSpaceFogPassTests(UIWindowFixture window) => _window = window;

    /// <summary>
    /// Looking along positive Z with Y up puts positive X on the left of the picture, which is why
    /// the panel at x 1.2 appears top-left.
    /// </summary>
    private static Camera3D View => new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private static void DrawPanels(Scene scene, int width, int height)
    {
        Raylib.ClearBackground(Sky);
        Raylib.BeginMode3D(View);
        // The size grows with depth, so each panel covers the same area on screen. At 60 degrees
        // and 360 pixels high that is about 78 pixels, leaving room around each probe.
        foreach (var p in Panels) Raylib.DrawCube(p, 0.25f * p.Z, 0.25f * p.Z, 0.01f, new Raylib_cs.Color(0, 255, 0, 255));
        Raylib.EndMode3D();
    }

    private static (HeadlessHost Host, Camera Camera, ScreenSpaceFog Fog) FoggedScene()
    {
        // The host comes first because the objects created below join its scene. The caller has to
        // dispose of it.
        var host = new HeadlessHost(Width, Height);
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        // The clip planes raylib's own 3D mode uses, so the pass reads the panels' depths back exactly.
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 1000f;
        go.AddComponent<CameraTurnOnDepth>();
        var fog = go.AddComponent<ScreenSpaceFog>();
        var material = new Material("Fog");
        material.SetColor(ScreenSpaceFog.FogColorProperty, new EngineColor(1f, 0f, 0f, 1f));
        // The fog runs from 5 to 15, so depth 3 gets none, depth 10 gets (10 - 5) / (15 - 5) = 0.5
        // and depth 40 gets all of it.
        material.SetFloat(ScreenSpaceFog.FogStartProperty, 5f);
        material.SetFloat(ScreenSpaceFog.FogEndProperty, 15f);
        fog.fogMaterial = material;
        return (host, camera, fog);
    }

    private Image Frame(ScreenSpaceFogPass pass, Scene scene, string name)
    {
        _window.Ensure(Width, Height);
        Image image = default;
        // Two frames are drawn so that anything the pass does once, such as logging its warning,
        // is seen not to repeat. Only the second is captured.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            pass.Render(scene, Width, Height, _draw);
            // Has to be read before EndDrawing, which swaps the buffers and would leave the
            // finished frame out of reach.
            if (i == 1) image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        Directory.CreateDirectory(ShotFolder);
        Raylib.ExportImage(image, Path.Combine(ShotFolder, name + ".png"));
        // The image holds native memory, so the caller must unload it, hence the finally blocks in
        // the tests.
        return image;
    }

    private static Raylib_cs.Color At(Image image, Vector3 world)
    {
        var screen = Raylib.GetWorldToScreenEx(world, View, Width, Height);
        return Raylib.GetImageColor(image, (int)screen.X, (int)screen.Y);
    }

    private static void AssertNear(Raylib_cs.Color expected, Raylib_cs.Color actual, int tolerance, string what)
        => Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected ({expected.R}, {expected.G}, {expected.B}), was ({actual.R}, {actual.G}, {actual.B})");

    [WindowFact]
    public void The_fog_blends_each_pixel_towards_its_colour_by_depth_and_leaves_the_sky_alone()
    {
        var (host, _, fog) = FoggedScene();
        using var _ = host;
        using var pass = new ScreenSpaceFogPass();
        var image = Frame(pass, host.Scene, "fog");
        try
        {
            Assert.True(pass.Applied);
            AssertNear(new Raylib_cs.Color(0, 255, 0, 255), At(image, Panels[0]), 6, "the panel before the fog start");
            // Half green and half red gives about 128 in both channels. The wider tolerance leaves
            // room for depth precision, which matters more on the slope than at either end.
            AssertNear(new Raylib_cs.Color(128, 128, 0, 255), At(image, Panels[1]), 10, "the panel half way into the fog");
            AssertNear(new Raylib_cs.Color(255, 0, 0, 255), At(image, Panels[2]), 6, "the panel past the fog end");
            // The top right corner holds no panel, so this reads the cleared background.
            AssertNear(Sky, Raylib.GetImageColor(image, Width - 10, 10), 4, "the sky");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Changed on the live material with the same pass, so the setting must be read again for
        // each frame, not just when the pass is created.
        fog.fogMaterial!.SetFloat("_FogSky", 1f);
        image = Frame(pass, host.Scene, "fog-sky");
        try
        {
            AssertNear(new Raylib_cs.Color(255, 0, 0, 255), Raylib.GetImageColor(image, Width - 10, 10), 6, "the sky when the fog covers it");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Without_the_camera_s_depth_texture_the_scene_is_drawn_unfogged_with_one_warning()
    {
        var (host, camera, _) = FoggedScene();
        using var _ = host;
        using var log = Log.Capture();
        using var pass = new ScreenSpaceFogPass();
        camera.GetComponent<CameraTurnOnDepth>()!.Enabled = false;

        var image = Frame(pass, host.Scene, "no-depth");
        try
        {
            Assert.False(pass.Applied);
            // The farthest panel tells most here: with fog it would be fully red, so green proves
            // that none was applied.
            AssertNear(new Raylib_cs.Color(0, 255, 0, 255), At(image, Panels[2]), 6, "the far panel, unfogged");
            // Frame rendered twice, so a single matching line shows that the warning is not given
            // per frame.
            Assert.Single(log.Lines, l => l.Contains("renders no depth texture (add CameraTurnOnDepth)"));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
