using System.Numerics;
using BenchmarkDotNet.Attributes;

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
    private RunningColumn _column = null!;

    [GlobalSetup]
    public void Setup()
    {
        _column = new RunningColumn(coins: 200);
        _column.Stack.spawnCount = 200;
        // Side obstacles every 4 m beside the road: in the sensor's broad phase now and then, never hit.
        for (int i = 0; i < 30; i++)
        {
            var side = _column.Host.Scene.Instantiate(_column.Kit.Obstacle(new Vector3(0.5f, 1.5f, 0.5f)));
            side.Transform.Position = new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0f, i * 4f);
        }
        _column.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => _column.Dispose();

    /// <summary>One frame of running with 200 coins: wobble, sensor, column step, rider.</summary>
    [Benchmark]
    public int RunningFrame()
    {
        _column.RunFrame();
        var stack = _column.Stack;
        if (stack.CurrentlyActive != 200) throw new InvalidOperationException($"{stack.CurrentlyActive} coins are showing, not 200.");
        return stack.targetCount;
    }
}
