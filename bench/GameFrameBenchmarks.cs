using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Game.Core;

namespace CoinTower.Bench;

/// <summary>
/// The shipped game played headless: four seconds (240 frames of 1/60 s) of the first level's run with the
/// player dragging left and right, from the same point each time. Reports time and bytes for the whole stretch.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        _world = GameWorld.Build(_host.Scene);
        _host.Step(3);
    }

    [IterationSetup]
    public void StartRun()
    {
        // Back to the menu of the first level, then tap to run, and play two seconds so the start-up work is done.
        _world.Levels.LoadLevel();
        _host.Step(3);
        _host.Tap(new Vector2(270f, 300f));
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    [InvocationCount(1)]
    public GameState FourSecondsOfRunning()
    {
        var at = new Vector2(270f, 300f);
        _host.Input.Press(at);
        for (int i = 0; i < 240; i++)
        {
            at.X += MathF.Sin(i * 0.05f) * 4f;
            _host.Input.Move(at);
            _host.Step();
        }
        _host.Input.Release();
        return _world.State;
    }
}
