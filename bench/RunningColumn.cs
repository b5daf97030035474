using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Bench;

/// <summary>
/// The coin column the column benchmarks drive: a column of a given count on a player base in a headless
/// scene at 60 fps, its pools and layers set up, and one frame of running that moves the base forward and
/// weaves it sideways before the scene steps.
/// </summary>
internal sealed class RunningColumn : IDisposable
{
    private readonly GameObject _player;
    private int _frame;

    /// <summary>Builds the column with <paramref name="coins"/> carried; call <see cref="Settle"/> once the scene is complete.</summary>
    public RunningColumn(int coins)
    {
        Host = new HeadlessHost { FrameDelta = 1f / 60f };
        Kit = new TrackObjectKit();
        Kit.Layers.Configure();
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        // The game always has its state machine (here before any level, so the base runs and meets obstacles);
        // without one, the stack's question for it every frame would search the whole scene, coins and all.
        new GameObject("Game states").AddComponent<GameStateManagerBase>();
        _player = new GameObject("Player");
        var rider = new GameObject("Rider").Transform;
        Stack = Kit.AddCoinStack(_player, rider, new IntVariable { Name = "Coins" }, initialCoins: coins);
    }

    public HeadlessHost Host { get; }

    public TrackObjectKit Kit { get; }

    public CoinStack_Jellified Stack { get; }

    /// <summary>Two seconds of standing still, so the column has settled before it is measured.</summary>
    public void Settle() => Host.Step(120);

    /// <summary>One frame of running: wobble, sensor, column step, rider.</summary>
    public void RunFrame()
    {
        _frame++;
        // 6 m/s forward over a 100 m stretch (a wrap is a teleport, which stands the column upright), weaving ±1 m.
        float z = (_frame * 0.1f) % 100f;
        _player.Transform.Position = new Vector3(MathF.Sin(_frame * 0.04f), 0f, z);
        Host.Step();
    }

    /// <summary>Places the shown coins as the first coin drawn in a frame has them placed.</summary>
    public void PoseForDraw() => Stack.tail!.PoseBones();

    public void Dispose() => Host.Dispose();
}
