using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Content.Items;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Bench;

/// <summary>
/// The coin column in steady play, one 60 fps frame per operation: 200 visible coins wobbling on a base
/// that runs forward and weaves sideways, the obstacle sensor fitted to the column and checked every frame
/// past side obstacles it never touches, the column's one-coin step and the rider on top. The goal is well
/// under 0.2 ms and 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class StackBenchmarks
{
    private HeadlessHost _host = null!;
    private CoinStack_Jellified _stack = null!;
    private GameObject _player = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        var kit = new TrackObjectKit();
        kit.Layers.Configure();
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        _player = new GameObject("Player");
        var rider = new GameObject("Rider").Transform;
        _stack = kit.AddCoinStack(_player, rider, new IntVariable { Name = "Coins" }, initialCoins: 200);
        _stack.spawnCount = 200;
        // Side obstacles every 4 m beside the road: in the sensor's broad phase now and then, never hit.
        for (int i = 0; i < 30; i++)
        {
            var side = _host.Scene.Instantiate(kit.Obstacle(new Vector3(0.5f, 1.5f, 0.5f)));
            side.Transform.Position = new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0f, i * 4f);
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of running with 200 coins: wobble, sensor, column step, rider.</summary>
    [Benchmark]
    public int RunningFrame()
    {
        _frame++;
        // 6 m/s forward over a 100 m stretch (a wrap is a teleport, which stands the column upright), weaving ±1 m.
        float z = (_frame * 0.1f) % 100f;
        _player.Transform.Position = new Vector3(MathF.Sin(_frame * 0.04f), 0f, z);
        _host.Step();
        if (_stack.CurrentlyActive != 200) throw new InvalidOperationException($"{_stack.CurrentlyActive} coins are showing, not 200.");
        return _stack.targetCount;
    }
}
