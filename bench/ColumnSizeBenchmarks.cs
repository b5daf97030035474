using BenchmarkDotNet.Attributes;
using CoinTower.Game.Stack;

namespace CoinTower.Bench;

/// <summary>
/// What a frame of running costs against the column's count: 100, 1,000 and 5,000 coins carried, the column
/// wobbling on a base that runs and weaves (as <see cref="StackBenchmarks"/>). The column shows at most
/// <see cref="CoinStack_Jellified.maxVisibleCoins"/> coins. A frame's game tick costs the same for every count: the
/// wobble keeps its lag at a few points up the column and places no coin. Placing the shown coins is the draw's
/// work (the coins' renderers ask for it once a drawn frame), measured on its own by <see cref="DrawnFrame"/>.
/// </summary>
[MemoryDiagnoser]
public class ColumnSizeBenchmarks
{
    private RunningColumn _column = null!;

    [Params(100, 1000, 5000)]
    public int Coins { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _column = new RunningColumn(Coins);
        _column.Stack.spawnCount = Math.Min(Coins, _column.Stack.maxVisibleCoins);
        _column.Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => _column.Dispose();

    /// <summary>One frame of running: wobble, sensor, column step, rider.</summary>
    [Benchmark]
    public int RunningFrame()
    {
        _column.RunFrame();
        return _column.Stack.CurrentlyActive;
    }

    /// <summary>One frame of running and the coins placed as a drawn frame places them: linear in the coins shown.</summary>
    [Benchmark]
    public int DrawnFrame()
    {
        _column.RunFrame();
        _column.PoseForDraw();
        return _column.Stack.CurrentlyActive;
    }
}
