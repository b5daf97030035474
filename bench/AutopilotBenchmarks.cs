using BenchmarkDotNet.Attributes;
using CoinTower.Content;
using CoinTower.Content.Autopilot;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;

namespace CoinTower.Bench;

/// <summary>
/// The real game played by the autopilot, headless: a frame of steady play on the last shipped level (the
/// autopilot steering, the runner, the column, pick-ups, gates and obstacles), and the cost of reading and
/// planning a level when it loads, on the last level and on 16-downhill-dash.
/// </summary>
[MemoryDiagnoser]
public class AutopilotBenchmarks
{
    private const int FramesPerIteration = 480;

    private HeadlessHost _host = null!;
    private CoinTowerGame _game = null!;
    private Scene _scene = null!;

    /// <summary>The level played and planned, counted from the last shipped one (0 the last, 2 16-downhill-dash, the slowest to plan with a dictionary memo).</summary>
    [Params(0, 2)]
    public int FromLast { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        int last = Directory.GetFiles(Content.Levels.LevelLibrary.DefaultFolder, "*.json").Length - 1;
        Settings.SetInt("LevelIndex", last - FromLast);
        _game = new CoinTowerGame();
        _scene = _game.CreateScene(new GameOptions(Autoplay: true, Levels: null, Seed: 1, DataFolder: Path.GetTempPath(), Headless: true));
        Restart();
    }

    /// <summary>Each iteration plays the same stretch: the level again from its start, 20 m into the run.</summary>
    [IterationSetup(Target = nameof(SteadyPlayFrame))]
    public void Restart()
    {
        var world = _game.World!;
        world.Levels.LoadLevel();
        for (int i = 0; i < 600 && !(world.State == GameState.Gameplay && world.Variables.Distance.Value > 20f); i++) _scene.Step(1f / 60f);
        if (world.State != GameState.Gameplay) throw new InvalidOperationException($"The autopilot did not start the run ({world.State}).");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void SteadyPlayFrame()
    {
        for (int i = 0; i < FramesPerIteration; i++) _scene.Step(1f / 60f);
    }

    [Benchmark]
    public int ReadAndPlanLevel()
    {
        var world = _game.World!;
        var level = world.Levels.CurrentLevelObject!.GetComponent<Level>()!;
        var pilot = _game.Autopilot!;
        pilot.Survey.Read(level);
        pilot.Plan.Load(pilot.Survey.Items);
        int lane = pilot.Plan.Choose(0, 0f, pilot.Plan.RowStart(0), world.Stack.initialActiveCount);
        return pilot.Plan.Value(0, lane, world.Stack.initialActiveCount);
    }
}
