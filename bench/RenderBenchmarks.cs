using BenchmarkDotNet.Attributes;
using CoinTower.Desktop.Rendering;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using Raylib_cs;

namespace CoinTower.Bench;

/// <summary>
/// One whole frame of the heaviest view (<see cref="RenderStressScene"/>) in a real window: the frame's
/// ticks, the 3D drawing with shadows and particles, and showing the frame (which waits for the rasteriser
/// to finish). Needs a display; on a machine without one run it under <c>xvfb-run -a</c>, which measures
/// Mesa's software rasteriser.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private Scene _scene = null!;
    private SceneRenderer _renderer = null!;

    [Params("540x960", "1280x720")]
    public string Size { get; set; } = "540x960";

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
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Unload();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        _scene.Tick(1f / 60f);
        Raylib.BeginDrawing();
        _renderer.Render(_scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
        _scene.EndFrame();
    }
}
