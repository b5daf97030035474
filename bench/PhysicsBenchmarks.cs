using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Bench;

/// <summary>
/// One 60 fps frame of the physics the game leans on: 100 coins knocked off the stack tumbling on a
/// static mesh track (kicked up now and then so they never all fall asleep), 20 obstacles, 150 pick-up
/// triggers along a 300 m track and a kinematic runner moving through them, plus 200 oriented-box queries
/// like the sensors make. Reported per frame; the goal is 0 bytes allocated. With <see cref="CoinsForLooksOnly"/> the
/// coins are on a layer marked for looks only in a world that leaves such bodies out, as a headless run has them.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int CoinCount = 100;
    private const int QueryCount = 200;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly Rigidbody[] _coins = new Rigidbody[CoinCount];
    private readonly Collider[] _hits = new Collider[10];
    private Transform _runner = null!;
    private int _frame;

    private const int CoinLayer = 12;

    [Params(true, false)]
    public bool Lively { get; set; }

    [Params(false, true)]
    public bool CoinsForLooksOnly { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        _physics = _host.Scene.Physics;
        PhysicsLayers.SetForLooksOnly(CoinLayer, CoinsForLooksOnly);
        _physics.LooksOnlyBodiesCollide = !CoinsForLooksOnly;

        var track = new GameObject("Track");
        track.AddComponent<MeshCollider>().SharedMesh = TrackMesh(width: 4f, length: 60f, columns: 4, rows: 120);
        for (int i = 0; i < 20; i++)
        {
            var obstacle = new GameObject("Obstacle " + i);
            obstacle.Transform.Position = new Vector3((i % 3 - 1) * 1.2f, 0.5f, 2f + i * 2.5f);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.4f);
        }

        for (int i = 0; i < 150; i++)
        {
            var pickup = new GameObject("Pickup " + i);
            pickup.Transform.Position = new Vector3((i % 3 - 1) * 1.2f, 0.5f, i * 2f);
            var trigger = pickup.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(0.6f, 1f, 0.6f);
            trigger.IsTrigger = true;
        }
        var runner = new GameObject("Runner");
        runner.AddComponent<CapsuleCollider>().Height = 1.8f;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        _runner = runner.Transform;

        for (int i = 0; i < CoinCount; i++)
        {
            var coin = new GameObject("Coin " + i) { Layer = CoinLayer };
            coin.Transform.Position = new Vector3((i % 5 - 2) * 0.6f, 0.5f + (i / 25) * 0.3f, 1f + (i % 25) * 0.8f);
            coin.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.09f, 0.4f);
            var body = coin.AddComponent<Rigidbody>();
            body.Mass = 0.1f;
            _coins[i] = body;
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _frame++;
        if (Lively && _frame % 45 == 0)
        {
            for (int i = 0; i < CoinCount; i++)
                _coins[i].AddForce(new Vector3((i % 3 - 1) * 0.5f, 3f, 0.3f), ForceMode.VelocityChange);
        }
        // The runner goes up and down the first 60 m, through pick-ups and coins.
        _runner.Position = new Vector3(MathF.Sin(_frame * 0.05f), 1f, MathF.Abs((_frame * 0.1f) % 120f - 60f));
        int found = 0;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        for (int i = 0; i < QueryCount; i++)
        {
            var center = new Vector3((i % 4 - 1.5f) * 0.8f, 0.4f, (i % 50) * 0.6f);
            found += _physics.OverlapBox(center, new Vector3(0.3f, 0.4f, 0.3f), rotation, _hits, -1, QueryTriggers.Include);
        }
        _host.Step();
        return found;
    }

    /// <summary>A flat strip of quads along +Z, like a baked track section.</summary>
    private static Mesh TrackMesh(float width, float length, int columns, int rows)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
                vertices.Add(new Vector3(-width / 2f + width * c / columns, 0f, length * r / rows));
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c;
                int b = a + columns + 1;
                triangles.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        }
        var mesh = new Mesh("Track");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }
}
