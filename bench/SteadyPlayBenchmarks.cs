using BenchmarkDotNet.Attributes;
using CoinTower.Content;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Game.Core;

namespace CoinTower.Bench;

/// <summary>
/// The shipped game with the autopilot playing, headless, as <c>--headless --autoplay</c> runs it: four seconds
/// (240 frames of 1/60 s) of the first level's run, from two seconds after the start each time. Steady play
/// allocates nothing, so the memory column should read 0 B; the time is the whole stretch.
/// </summary>
[MemoryDiagnoser]
public class SteadyPlayBenchmarks
{
    private const float FrameDelta = 1f / 60f;
    private Scene _scene = null!;
    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameSession.ResetStatics();
        var game = new CoinTowerGame(TextWriter.Null);
        var data = Path.Combine(Path.GetTempPath(), "coin-tower-bench-" + Environment.ProcessId);
        _scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: null, Seed: 7, DataFolder: data, Headless: true));
        Scene.Current = _scene;
        _world = game.World ?? throw new InvalidOperationException("The game built no world.");
        Step(3);
    }

    [IterationSetup]
    public void StartRun()
    {
        // Back to the menu of the first level; the autopilot taps to run; two seconds so the start-up work is done.
        _world.Levels.LoadLevel();
        for (int i = 0; i < 600 && _world.State != GameState.Gameplay; i++) Step(1);
        if (_world.State != GameState.Gameplay) throw new InvalidOperationException($"The autopilot never started the run ({_world.State}).");
        Step(120);
    }

    [Benchmark]
    [InvocationCount(1)]
    public GameState FourSecondsOfAutopilotPlay()
    {
        Step(240);
        return _world.State;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _scene.Step(FrameDelta);
    }
}
