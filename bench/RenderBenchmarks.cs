using BenchmarkDotNet.Attributes;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Rendering;
using CoinTower.Game.Camera;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using Raylib_cs;
using Camera = CoinTower.Engine.Rendering.Camera;
using Material = CoinTower.Engine.Rendering.Material;

namespace CoinTower.Bench;

/// <summary>
/// One whole frame of the heaviest view (<see cref="RenderStressScene"/>) in a real window: the frame's
/// ticks, the 3D drawing with shadows and particles, and showing the frame (which waits for the rasteriser
/// to finish). Needs a display; on a machine without one run it under <c>xvfb-run -a</c>, which measures
/// Mesa's software rasteriser. With <see cref="ScreenFog"/> the camera also carries the screen-space fog, so
/// the scene is drawn into its own colour and depth target and copied to the screen through the fog.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private Scene _scene = null!;
    private SceneRenderer _renderer = null!;
    private ScreenSpaceFogPass _fog = null!;
    private Action<Scene, int, int> _drawWorld = null!;

    [Params("540x960", "1280x720")]
    public string Size { get; set; } = "540x960";

    [Params(false, true)]
    public bool ScreenFog { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameSession.ResetStatics();
        var parts = Size.Split('x');
        int width = int.Parse(parts[0]), height = int.Parse(parts[1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Coin Tower bench");
        Raylib.SetTargetFPS(0);
        Screen.Width = width;
        Screen.Height = height;
        _renderer = new SceneRenderer();
        _scene = RenderStressScene.Build();
        _fog = new ScreenSpaceFogPass();
        _drawWorld = _renderer.Render;
        if (ScreenFog && Camera.Main is { } camera)
        {
            camera.GameObject.AddComponent<CameraTurnOnDepth>();
            var material = new Material("Haze", new CoinTower.Engine.Color(0.78f, 0.87f, 0.95f, 0.8f));
            material.SetFloat(ScreenSpaceFog.FogStartProperty, 30f);
            material.SetFloat(ScreenSpaceFog.FogEndProperty, 160f);
            camera.GameObject.AddComponent<ScreenSpaceFog>().fogMaterial = material;
        }
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fog.Dispose();
        _renderer.Unload();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        _scene.Tick(1f / 60f);
        Raylib.BeginDrawing();
        _fog.Render(_scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _drawWorld);
        Raylib.EndDrawing();
        _scene.EndFrame();
    }
}
