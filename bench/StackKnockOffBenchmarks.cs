using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Content.Items;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Bench;

/// <summary>
/// The knock-off cycle of a 200-coin column, two frames per operation: a wall under the column takes three
/// coins, three falling coins fly from the pool (recycling the group left 8 m behind), then the wall is gone.
/// Frames are one physics step long, so the moved wall is in the world for the frame that meets it. The pool
/// must stay at the three coins out at once. The coins keep their physics bodies and shapes while pooled, so
/// the goal is 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class StackKnockOffBenchmarks
{
    private static readonly Vector3 Parked = new(50f, 0f, -50f);

    private HeadlessHost _host = null!;
    private CoinStack_Jellified _stack = null!;
    private GameObject _player = null!;
    private GameObject _wall = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 0.02f };
        var kit = new TrackObjectKit();
        kit.Layers.Configure();
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        _player = new GameObject("Player");
        _stack = kit.AddCoinStack(_player, new GameObject("Rider").Transform, new IntVariable { Name = "Coins" }, initialCoins: 200);
        _stack.spawnCount = 200;
        // The wall stays in the world, parked far off the road between knock-offs.
        _wall = _host.Scene.Instantiate(kit.Obstacle(new Vector3(2f, 0.3f, 0.3f), name: "Wall"));
        _wall.Transform.Position = Parked;
        _host.Step(2);
        KnockOffCycle();
        KnockOffCycle();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int KnockOffCycle()
    {
        _stack.Add(3);
        _player.Transform.Position += new Vector3(0f, 0f, 8f);
        if (_player.Transform.Position.Z > 400f) _player.Transform.Position = Vector3.Zero;
        _wall.Transform.Position = _player.Transform.Position;
        _host.Step();
        _wall.Transform.Position = Parked;
        _host.Step();
        // As if the base had fallen back, which takes a quarter of a second of ordinary frames.
        _stack.tail!.Transform.LocalPosition = Vector3.Zero;
        if (_stack.targetCount != 200) throw new InvalidOperationException($"The wall took {203 - _stack.targetCount} coins, not 3.");
        if (_stack.FallingCoinCount != 3) throw new InvalidOperationException($"{_stack.FallingCoinCount} coins are falling, not 3.");
        if (_stack.FallingCoinPoolSize > 3) throw new InvalidOperationException($"The falling-coin pool grew to {_stack.FallingCoinPoolSize}.");
        return _stack.FallingCoinCount;
    }
}
