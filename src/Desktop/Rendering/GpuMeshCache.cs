using CoinTower.Engine.Rendering;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, made when a renderer of the mesh is first in the scene (in view or not) and
/// refreshed only when the mesh's version moved on.
/// A copy not drawn for a while (or whose mesh was destroyed) is freed, so meshes rebuilt for every level do
/// not pile up; everything left is freed on <see cref="Unload"/>.
/// </summary>
internal sealed class GpuMeshCache
{
    // Ten seconds at 60 frames per second: long enough for pooled effects and menus to come back cheaply.
    private const long UnusedFramesBeforeFree = 600;
    private const long SweepEveryFrames = 120;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private int _nextId;

    public int Count => _meshes.Count;

    /// <summary>GPU copies made or refreshed so far: a mesh that does not change is uploaded once.</summary>
    public int Uploads { get; private set; }

    /// <summary>The up-to-date GPU copy of <paramref name="mesh"/>, marked used in <paramref name="frame"/>.</summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        var gpu = Prepared(mesh, frame);
        if (gpu.Version != mesh.Version)
        {
            gpu.Refresh(mesh);
            Uploads++;
        }
        return gpu;
    }

    /// <summary>
    /// Makes the GPU copy of <paramref name="mesh"/> if there is none yet and marks it used in
    /// <paramref name="frame"/>, for a mesh in the scene but out of view: it is uploaded in the frame it appears
    /// (a level load, a spawn) rather than in the frame it first comes into view, and is not freed while it
    /// waits. A copy already made is brought up to date by <see cref="Get"/> once the mesh is drawn.
    /// </summary>
    public void Prepare(Mesh mesh, long frame) => Prepared(mesh, frame);

    /// <summary>The GPU copy of <paramref name="mesh"/> as it is (made now when there is none), marked used in <paramref name="frame"/>.</summary>
    private GpuMesh Prepared(Mesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh, ++_nextId);
            _meshes.Add(mesh, gpu);
            Uploads++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Frees copies unused for a while or whose mesh is destroyed; cheap to call every frame.</summary>
    public void Sweep(long frame)
    {
        if (frame % SweepEveryFrames != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (mesh.IsDestroyed || frame - gpu.LastUsedFrame > UnusedFramesBeforeFree) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _meshes[mesh].Unload();
            _meshes.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Unload()
    {
        foreach (var gpu in _meshes.Values) gpu.Unload();
        _meshes.Clear();
    }
}
