using System.Numerics;
using CoinTower.Authoring.Track;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Tests.Track;

/// <summary>
/// A headless scene with a track path and a road builder on the path's object. The builder's object starts
/// inactive, so a test sets it up before its creation callback (which rebuilds or generates) runs.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    public TrackFixture(int resolution = 4, float width = 4f, params Vector3[] waypoints)
    {
        Host = new HeadlessHost();
        Root = new GameObject("Level");
        Root.SetActive(false);
        Path = Root.AddComponent<SmoothPath>();
        Path.resolution = resolution;
        Path.width = width;
        Path.waypoints = (waypoints.Length > 0 ? waypoints : Curve).Select(p => new Waypoint(p)).ToArray();
        Builder = Root.AddComponent<MeshBuilder>();
        Builder.path = Path;
        Builder.material = Road;
        Builder.sliceShape = MeshBuilder.SliceShape.Rectangular;
        Builder.size = new Vector2(width / 2f, 0.125f);
        Builder.closeSliceLoop = true;
        Builder.generateCollider = true;
        Builder.layerName = "Default";
    }

    /// <summary>A bend to the right over 40 metres, five waypoints.</summary>
    public static readonly Vector3[] Curve = { new(0, 0, 0), new(0, 0, 10), new(3, 0, 20), new(10, 0, 28), new(20, 0, 32) };

    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public SmoothPath Path { get; }
    public MeshBuilder Builder { get; }
    public Material Road { get; } = new("Road");

    /// <summary>Makes the level live: the builder's creation callback runs.</summary>
    public void Activate() => Root.SetActive(true);

    /// <summary>A path along +z through waypoints at <paramref name="zs"/>, on a live object of its own (no builder).</summary>
    public static SmoothPath StraightPath(int resolution, params float[] zs)
    {
        var path = new GameObject("Track").AddComponent<SmoothPath>();
        path.resolution = resolution;
        path.waypoints = zs.Select(z => new Waypoint(new Vector3(0, 0, z))).ToArray();
        return path;
    }

    /// <summary>The centres of consecutive rings of <paramref name="ringSize"/> vertices of a submesh's sweep, in order.</summary>
    public static List<Vector3> RingCentres(IReadOnlyList<Vector3> vertices, int ringSize, int first = 0, int count = -1)
    {
        var centres = new List<Vector3>();
        int end = count < 0 ? vertices.Count : first + count * ringSize;
        for (int i = first; i + ringSize <= end; i += ringSize)
        {
            var sum = Vector3.Zero;
            for (int k = 0; k < ringSize; k++) sum += vertices[i + k];
            centres.Add(sum / ringSize);
        }
        return centres;
    }

    public void Dispose() => Host.Dispose();
}
