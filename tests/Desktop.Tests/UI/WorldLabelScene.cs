using System.Numerics;
using CoinTower.Desktop.Rendering;
using CoinTower.Desktop.Tests.Rendering;
using CoinTower.Desktop.UI;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using Raylib_cs;
using Camera = CoinTower.Engine.Rendering.Camera;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;
using Mesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// A portrait window with a scene to place world labels in, drawn by a scene renderer with the UI over it: the
/// pieces the world-label tests build their views from, and the pixel probes they read the frames with.
/// Coordinates given to the probes are pixels from the bottom-left, like screen points.
/// </summary>
internal sealed class WorldLabelScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "coin-tower-ui");

    private readonly UIWindow _window;

    public WorldLabelScene(UIWindowFixture window)
    {
        _window = new UIWindow(window, Width, Height);
        World = new SceneRenderer();
    }

    public HeadlessHost Host => _window.Host;

    /// <summary>The window's UI renderer, to hand to <see cref="World"/> as its label pass.</summary>
    public UIRenderer Labels => _window.Renderer;

    public SceneRenderer World { get; }

    /// <summary>
    /// Steps one frame (unless <paramref name="step"/> is false, to draw the same moment again), draws it with
    /// <paramref name="draw"/> (the scene renderer by default) and the UI over it, saves it as <paramref name="shot"/>
    /// in the shots folder and returns its pixels.
    /// </summary>
    public Picture Frame(string shot, Action<Scene>? draw = null, bool step = true)
    {
        var image = _window.Frame(draw ?? (scene => World.Render(scene, Width, Height)), step);
        Directory.CreateDirectory(ShotFolder);
        Raylib.ExportImage(image, Path.Combine(ShotFolder, shot));
        return new Picture(image);
    }

    /// <summary>The main camera at <paramref name="position"/> looking at <paramref name="target"/>, 58° high.</summary>
    public static Camera AddCamera(Vector3 position, Vector3 target)
        => AddCamera(position, MathUtil.LookRotation(target - position), 58f);

    public static Camera AddCamera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var go = new GameObject("Main Camera");
        go.Transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClipPlane = 260f;
        return camera;
    }

    /// <summary>The sun, slanting in from the front and the side.</summary>
    public static void AddSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, 20f, 0f);
        sun.AddComponent<Light>();
    }

    public static void Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A fog that starts far beyond the scene: the scene is drawn through its off-screen target, looking the same.</summary>
    public static void AddFarFog(Camera camera)
    {
        camera.GameObject.AddComponent<CameraTurnOnDepth>();
        var haze = new Material("Haze", new Color(0.8f, 0.9f, 1f, 1f));
        haze.SetFloat(ScreenSpaceFog.FogStartProperty, 500f);
        haze.SetFloat(ScreenSpaceFog.FogEndProperty, 900f);
        camera.GameObject.AddComponent<ScreenSpaceFog>().fogMaterial = haze;
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of <paramref name="color"/> (or, unless <paramref name="near"/>, farther) in a box.</summary>
    public static int Count(Picture picture, Color color, float x0, float x1, float y0, float y1, bool near = true, int tolerance = 50)
    {
        int count = 0;
        for (int y = (int)MathF.Max(0f, y0); y < (int)MathF.Min(picture.Height, y1); y++)
            for (int x = (int)MathF.Max(0f, x0); x < (int)MathF.Min(picture.Width, x1); x++)
            {
                var c = picture.At(x, y);
                if ((Math.Abs(c.R - Color.ToByte(color.R)) <= tolerance && Math.Abs(c.G - Color.ToByte(color.G)) <= tolerance && Math.Abs(c.B - Color.ToByte(color.B)) <= tolerance) == near) count++;
            }
        return count;
    }

    /// <summary>The colour at a point.</summary>
    public static Color Pixel(Picture picture, float x, float y)
    {
        var c = picture.At(x, y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>Pixels of two frames of one size that differ by more than 3 in any channel.</summary>
    public static int Differing(Picture a, Picture b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) > 3 || Math.Abs(p.G - q.G) > 3 || Math.Abs(p.B - q.B) > 3) count++;
            }
        return count;
    }

    public void Dispose()
    {
        World.Unload();
        _window.Dispose();
    }
}
