using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Bench;

/// <summary>
/// Placing things along the track by distance: what the player movement does every frame. Tracks of 300 m
/// and 3 km show the lookup growing with the logarithm of the track's length; 0 bytes is the bar.
/// </summary>
[MemoryDiagnoser]
public class SplineBench
{
    private SmoothPath _path = null!;
    private float _length;

    [Params(300, 3000)]
    public int TrackMetres { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var points = new List<Waypoint> { new(Vector3.Zero) };
        float z = 0f;
        while (z < TrackMetres)
        {
            z += 7f + (float)random.NextDouble() * 16f;
            points.Add(new Waypoint(new Vector3(((float)random.NextDouble() * 2f - 1f) * 6f, 0f, z)));
        }
        _path = GameObject.CreateTemplate("Track").AddComponent<SmoothPath>();
        _path.waypoints = points.ToArray();
        _length = _path.PathLength;
    }

    /// <summary>1,000 position lookups by distance spread over the track.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public float PositionAtDistance()
    {
        float sink = 0f;
        float step = _length / 1000f;
        for (int i = 0; i < 1000; i++) sink += _path.EvaluatePositionAtUnit(i * step, PositionUnits.Distance).X;
        return sink;
    }

    /// <summary>1,000 placements (position and orientation) by distance, as one player frame needs.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public float PlacementAtDistance()
    {
        float sink = 0f;
        float step = _length / 1000f;
        for (int i = 0; i < 1000; i++)
        {
            float p = _path.ToPathUnits(i * step, PositionUnits.Distance);
            sink += _path.EvaluatePosition(p).X + _path.EvaluateOrientation(p).W;
        }
        return sink;
    }

    /// <summary>Rebuilding the distance cache after the waypoints change.</summary>
    [Benchmark]
    public float RebuildCache()
    {
        _path.InvalidateDistanceCache();
        return _path.PathLength;
    }
}
