using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Authoring.Track;
using CoinTower.Content.Gizmos;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Bench;

/// <summary>
/// The road of a 300 m winding track at resolution 10 (301 samples): baking it (the authoring step; the bar
/// is well under 100 ms), rebuilding it from the saved data as a level load does (the bar: nothing allocated
/// but the two new meshes, about 130 KB for this road), and collecting the debug overlay's drawing of it
/// (0 bytes once warm).
/// </summary>
[MemoryDiagnoser]
public class TrackMeshBenchmarks
{
    private HeadlessHost _host = null!;
    private SmoothPath _path = null!;
    private MeshBuilder _builder = null!;
    private readonly GizmoRecorder _recorder = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var level = new GameObject("Level");
        level.SetActive(false);
        _path = level.AddComponent<SmoothPath>();
        _path.resolution = 10;
        _path.width = 4f;
        var points = new Waypoint[31];
        for (int i = 0; i < points.Length; i++) points[i] = new Waypoint(new Vector3(6f * MathF.Sin(i * 0.45f), 0.2f * i, i * 10f));
        _path.waypoints = points;
        var road = TrackRoad.Create(_path, TrackBaker.Bake(_path, new TrackMeshSettings()), null);
        road.Transform.SetParent(level.Transform, false);
        level.SetActive(true);
        _builder = road.GetComponent<MeshBuilder>()!;
        GameGizmos.Register(_recorder);
        _recorder.Collect(_host.Scene);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Sample, sweep the road and its collider, and copy the data out as the level file saves it.</summary>
    [Benchmark]
    public SavedTrackMesh Bake300Metres() => TrackBaker.Bake(_path, new TrackMeshSettings());

    /// <summary>What a level load does: two new meshes from the saved lists, no sampling.</summary>
    [Benchmark]
    public int RebuildFromSavedData()
    {
        _builder.RebuildMesh();
        return _builder.meshFilter!.SharedMesh!.VertexCount;
    }

    /// <summary>One debug-overlay frame's recording of the path and the road's collider outline.</summary>
    [Benchmark]
    public int CollectGizmos()
    {
        _recorder.Collect(_host.Scene);
        return _recorder.Count;
    }
}
