using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Content.Items;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Bench;

/// <summary>
/// What a frame of running costs against the column's count: 100, 1,000 and 5,000 coins carried, the column
/// wobbling on a base that runs and weaves (as <see cref="StackBenchmarks"/>). The column shows at most
/// <see cref="CoinStack_Jellified.maxVisibleCoins"/> coins, so the cost should follow what is shown, not the count.
/// </summary>
[MemoryDiagnoser]
public class ColumnSizeBenchmarks
{
    private HeadlessHost _host = null!;
    private CoinStack_Jellified _stack = null!;
    private GameObject _player = null!;
    private int _frame;

    [Params(100, 1000, 5000)]
    public int Coins { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        var kit = new TrackObjectKit();
        kit.Layers.Configure();
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        _player = new GameObject("Player");
        var rider = new GameObject("Rider").Transform;
        _stack = kit.AddCoinStack(_player, rider, new IntVariable { Name = "Coins" }, initialCoins: Coins);
        _stack.spawnCount = Math.Min(Coins, _stack.maxVisibleCoins);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of running: wobble, sensor, column step, rider.</summary>
    [Benchmark]
    public int RunningFrame()
    {
        _frame++;
        float z = (_frame * 0.1f) % 100f;
        _player.Transform.Position = new Vector3(MathF.Sin(_frame * 0.04f), 0f, z);
        _host.Step();
        return _stack.CurrentlyActive;
    }
}
