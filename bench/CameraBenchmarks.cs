using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using CoinTower.Plugins.Cameras;
using Camera = CoinTower.Engine.Rendering.Camera;

namespace CoinTower.Bench;

/// <summary>
/// One frame of the camera work of a run: a runner that moves and turns, a damped run camera, a slowly
/// orbiting menu camera blending in and out, the director on the main camera, a fog sheet that follows the
/// camera, and a bobbing follower. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform _runner = null!;
    private GameObject _menuCamera = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        _runner = new GameObject("Runner").Transform;

        var main = new GameObject("Main Camera");
        main.AddComponent<Camera>();
        main.AddComponent<CameraTurnOnDepth>();
        main.AddComponent<CameraDirector>();

        var run = new GameObject("Run camera").AddComponent<CameraView>();
        run.Follow = _runner;
        run.LookAt = _runner;
        run.GameObject.AddComponent<OrbitFollow>().Damping = new Vector3(0.3f);

        _menuCamera = new GameObject("Menu camera");
        _menuCamera.SetActive(false);
        var menu = _menuCamera.AddComponent<CameraView>();
        menu.Priority = 20;
        menu.Follow = _runner;
        menu.LookAt = _runner;
        _menuCamera.AddComponent<OrbitFollow>().Binding = OrbitBinding.WorldSpace;
        _menuCamera.AddComponent<OrbitCameraRotation>().rotationSpeed = -6f;
        _menuCamera.SetActive(true);

        var sheet = new GameObject("Fog sheet").AddComponent<FollowWithLockedRotation>();
        sheet.followTarget = main.Transform;
        sheet.offsetFromTarget = new Vector3(0f, -10f, 500f);

        var coin = new GameObject("Top coin").Transform;
        var bobbingObject = new GameObject("Bobbing");
        bobbingObject.SetActive(false);
        var bobbing = bobbingObject.AddComponent<FakeBobbing>();
        bobbing.movedDeltaFrom = _runner;
        bobbing.bobbingTarget = coin;
        bobbingObject.SetActive(true);

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame()
    {
        _frame++;
        _runner.Position += new Vector3(0f, 0f, 0.2f);
        _runner.Rotation = MathUtil.Euler(0f, 20f * MathF.Sin(_frame * 0.01f), 0f);
        // Every two seconds the menu camera comes or goes, so blends are part of the measure.
        if (_frame % 120 == 0) _menuCamera.SetActive(!_menuCamera.ActiveSelf);
        _host.Step();
    }
}
