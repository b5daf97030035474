using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Rendering;
using CoinTower.Desktop.UI;
using CoinTower.Engine.Rendering;
using CoinTower.Game.Camera;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.UI;
using Raylib_cs;
using Camera = CoinTower.Engine.Rendering.Camera;
using EngineColor = CoinTower.Engine.Color;
using MathUtil = CoinTower.Engine.MathUtil;
using Material = CoinTower.Engine.Rendering.Material;

namespace CoinTower.Bench;

/// <summary>
/// One whole frame of the heaviest view (<see cref="RenderStressScene"/>) in a real window: the frame's
/// ticks, the 3D drawing with shadows and particles, and showing the frame (which waits for the rasteriser
/// to finish). Needs a display; on a machine without one run it under <c>xvfb-run -a</c>, which measures
/// Mesa's software rasteriser. With <see cref="ScreenFog"/> the camera also carries the screen-space fog, so
/// the scene is drawn into its own colour and depth target and copied to the screen through the fog.
/// <see cref="FrameWithWorldLabels"/> also draws 24 gate and step labels over it, depth-tested against the
/// scene (or, through the fog's target, drawn over everything).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private Scene _scene = null!;
    private SceneRenderer _renderer = null!;
    private ScreenSpaceFogPass _fog = null!;
    private Action<Scene, int, int> _drawWorld = null!;
    private Action<int, int> _world = null!;
    private Action<int, int> _worldAndLabels = null!;
    private UIRenderer _ui = null!;

    [Params("540x960", "1280x720")]
    public string Size { get; set; } = "540x960";

    [Params(false, true)]
    public bool ScreenFog { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var parts = Size.Split('x');
        BenchWindow.Open(int.Parse(parts[0]), int.Parse(parts[1]), "Coin Tower bench");
        _renderer = new SceneRenderer();
        _scene = RenderStressScene.Build();
        _fog = new ScreenSpaceFogPass();
        _drawWorld = _renderer.Render;
        _world = (width, height) => _fog.Render(_scene, width, height, _drawWorld);
        _worldAndLabels = (width, height) =>
        {
            _fog.Render(_scene, width, height, _drawWorld);
            _ui.Draw(_scene);
        };
        if (ScreenFog && Camera.Main is { } camera)
        {
            camera.GameObject.AddComponent<CameraTurnOnDepth>();
            var material = new Material("Haze", new EngineColor(0.78f, 0.87f, 0.95f, 0.8f));
            material.SetFloat(ScreenSpaceFog.FogStartProperty, 30f);
            material.SetFloat(ScreenSpaceFog.FogEndProperty, 160f);
            camera.GameObject.AddComponent<ScreenSpaceFog>().fogMaterial = material;
        }
        AddLabels();
        _ui = new UIRenderer();
        for (int i = 0; i < 30; i++) FrameWithWorldLabels();
    }

    /// <summary>Gate labels standing across the track and step labels lying on it, every 5 m.</summary>
    private static void AddLabels()
    {
        for (int i = 0; i < 12; i++)
        {
            var gate = new GameObject("Gate label " + i);
            gate.Transform.Position = new Vector3(i % 2 == 0 ? -1.05f : 1.05f, 1.36f, 4f + i * 5f);
            var text = gate.AddComponent<WorldLabel>();
            text.Text = i % 2 == 0 ? "+10" : "x2";
            text.Size = 0.6f;
            text.OutlineWidth = 0.08f;
            text.OutlineColor = new EngineColor(0f, 0f, 0f, 0.6f);
            var step = new GameObject("Step label " + i);
            step.Transform.SetPositionAndRotation(new Vector3(0f, 0.01f, 6f + i * 5f), MathUtil.Euler(90f, 0f, 0f));
            var stepText = step.AddComponent<WorldLabel>();
            stepText.Text = "x" + (i + 1);
            stepText.Size = 0.8f;
            stepText.OutlineWidth = 0.1f;
            stepText.OutlineColor = new EngineColor(0f, 0f, 0f, 0.55f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui.Dispose();
        _fog.Dispose();
        _renderer.Unload();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame() => BenchWindow.Frame(_scene, _world);

    [Benchmark]
    public void FrameWithWorldLabels() => BenchWindow.Frame(_scene, _worldAndLabels);
}
