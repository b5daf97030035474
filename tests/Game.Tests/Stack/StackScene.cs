using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Run;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Plugins.Tail;

namespace CoinTower.Game.Tests.Stack;

/// <summary>
/// A coin stack: the pools manager, a player object carrying the stack, its tail and a rider, plain coins,
/// falling-coin bodies, and static box obstacles on <see cref="ObstacleLayer"/>. On its own there is no state
/// machine, so the obstacle check always runs; with <c>withFlow</c> the parts join the game's flow of
/// <see cref="FlowScene"/> (managers, levels, states). The scene starts on <see cref="Start"/>, whose first
/// frame builds the column.
/// </summary>
public sealed class StackScene : IDisposable
{
    public const int ObstacleLayer = 8;
    public const int FallingCoinLayer = 9;

    public StackScene(int spawnCount = 50, int initialActiveCount = 10, bool withFlow = false)
    {
        if (withFlow)
        {
            Flow = new FlowScene(levelCount: 2);
            Host = Flow.Host;
            Log = Flow.Log;
            Root = Flow.Root;
        }
        else
        {
            Host = new HeadlessHost();
            Log = Engine.Diagnostics.Log.Capture();
            Root = new GameObject("Scene");
            Root.SetActive(false);
        }
        PhysicsLayers.SetCollision(FallingCoinLayer, FallingCoinLayer, false);

        Pools = new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        Pools.Transform.SetParent(Root.Transform);

        Player = new GameObject("Player");
        Player.Transform.SetParent(Root.Transform);
        Stack = Player.AddComponent<CoinStack_Jellified>();
        var tailObject = new GameObject("Tail");
        tailObject.Transform.SetParent(Player.Transform, false);
        Tail = tailObject.AddComponent<WobbleChain>();
        Character = new GameObject("Character").Transform;
        Character.SetParent(Player.Transform, false);

        CoinTemplate = GameObject.CreateTemplate("Coin");
        var lostCoin = GameObject.CreateTemplate("Lost coin");
        lostCoin.Layer = FallingCoinLayer;
        lostCoin.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.09f, 0.4f);
        var body = lostCoin.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Burst = GameObject.CreateTemplate("Coin burst");

        Stack.tail = Tail;
        Stack.coinTemplate = CoinTemplate;
        Stack.spawnCount = spawnCount;
        Stack.initialActiveCount = initialActiveCount;
        Stack.currentCoinCount = Count;
        Stack.character = Character;
        Stack.lostCoinTemplate = body;
        // The pool grows only as knock-offs need it, so a test sees exactly the coins they took.
        Stack.fallingCoinsMadeAhead = 0;
        Stack.particles = Burst;
        Stack.forceMin = new Vector3(-20, 10, 40);
        Stack.forceMax = new Vector3(20, 30, 80);
        Stack.sensor.owner = Tail.Transform;
        Stack.sensor.parameters = new SensorParameters
        {
            Name = "Column",
            layerMask = LayerMask.Of(ObstacleLayer),
            size = new Vector3(0.5f, 1f, 0.5f),
        };
    }

    public FlowScene? Flow { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public GameObject Root { get; }
    public ObjectPoolsManager Pools { get; }
    public GameObject Player { get; }
    public CoinStack_Jellified Stack { get; }
    public WobbleChain Tail { get; }
    public Transform Character { get; }
    public GameObject CoinTemplate { get; }
    public GameObject Burst { get; }
    public IntVariable Count { get; } = new() { Name = "Coins" };

    /// <summary>Height of the base above the player, world units.</summary>
    public float BaseHeight => Tail.Transform.LocalPosition.Y;

    public StackScene Start()
    {
        if (Flow is not null)
        {
            Flow.Start();
            Host.Step(); // the frame after the load builds the column
        }
        else
        {
            Root.SetActive(true);
            Host.Step();
        }
        return this;
    }

    /// <summary>Adds a part on its own object under the (still inactive) scene root.</summary>
    public T AddPart<T>(string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform);
        return go.AddComponent<T>();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A static box on the obstacle layer, standing on the ground at (x, z) with its top at <paramref name="top"/>.</summary>
    public BoxCollider Obstacle(float top, float z = 0f, float x = 0f, float depth = 0.4f)
    {
        var go = new GameObject("Obstacle") { Layer = ObstacleLayer };
        go.Transform.Position = new Vector3(x, top * 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, top, depth);
        return box;
    }

    /// <summary>A pick-up or gate operation in the scene, not yet collected.</summary>
    public T Operation<T>(MathOperation type, int toAdd = 0, float factor = 1f) where T : Operation, new()
    {
        var operation = new GameObject(typeof(T).Name).AddComponent<T>();
        operation.type = type;
        operation.toAdd = toAdd;
        operation.toMultiplyBy = factor;
        return operation;
    }

    /// <summary>Moves the player forward <paramref name="metres"/> over as many frames as a run at <paramref name="speed"/> m/s takes.</summary>
    public void RunForward(float metres, float speed = 6f)
    {
        int frames = (int)MathF.Ceiling(metres / (speed * Host.FrameDelta));
        for (int i = 0; i < frames; i++)
        {
            Player.Transform.Position += new Vector3(0, 0, speed * Host.FrameDelta);
            Host.Step();
        }
    }

    public void Dispose()
    {
        if (Flow is not null)
        {
            Flow.Dispose();
            return;
        }
        Log.Dispose();
        Host.Dispose();
    }
}
