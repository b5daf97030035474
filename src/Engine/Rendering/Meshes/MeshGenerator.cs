using System.Numerics;
using CoinTower.Engine.Scenes;
using EngineMesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Sweeps a cross-section along index-aligned positions and orientations (the owner's local space) and
/// appends the tube to <see cref="meshData"/>: one slice per position, neighbouring slices joined by quads,
/// optional caps at both ends, optional texture coordinates (u around the ring, v along the travelled
/// length of the centre line). Appends accumulate, each into a chosen submesh, until <see cref="Clear"/>.
/// </summary>
/// <remarks>
/// Winding: with the clockwise rings of <see cref="Slice"/>, every side triangle's (b − a) × (c − a) points
/// away from the sweep axis, the engine's front, so recalculated normals point outward. The end cap is wound
/// opposite to the start cap so both face outward. With sharp caps one sweep's vertices are: every ring,
/// then the end cap's copies, then the start cap's copies.
/// </remarks>
public sealed class MeshGenerator
{
    /// <summary>How a sweep's two ends are closed.</summary>
    public enum Caps
    {
        /// <summary>Open ends.</summary>
        None = 0,

        /// <summary>Caps that share the ring vertices, so normals are averaged across the rim.</summary>
        Smooth = 1,

        /// <summary>Caps with their own copies of the ring vertices, so the rim keeps a hard edge.</summary>
        Sharp = 2,
    }

    /// <summary>The data every append extends.</summary>
    public MeshData meshData;

    /// <summary>The slices of the last append (working state; not saved).</summary>
    [Runtime]
    public List<Slice>? slices;

    /// <summary>Vertex count of <see cref="meshData"/> when the last append started: the index of its first vertex.</summary>
    public int initialVertexCount;

    private bool _generateUVs;
    private bool _closeSliceLoop;

    // The owner whose local space the positions are in; kept for the owner's sake, the sweep does not read it.
    private Transform? _owner;

    [Runtime]
    private List<float>? _distances;

    /// <summary>A generator for <paramref name="transform"/>'s object, with empty data.</summary>
    public MeshGenerator(Transform? transform)
    {
        _owner = transform;
        meshData = new MeshData();
        slices = new List<Slice>();
    }

    /// <summary>The transform the generator was made for.</summary>
    public Transform? Owner => _owner;

    /// <summary>
    /// A circle sweep of <paramref name="verticesPerSlice"/> segments (rings of segments + 1 vertices, caps of
    /// segments vertices). The ring's radius is <paramref name="radius"/> squared (see <see cref="Slice"/>).
    /// </summary>
    public MeshData Append(IReadOnlyList<Vector3> positions, IReadOnlyList<Quaternion> orientations, float radius, int verticesPerSlice,
        int submeshIndex, bool closeSliceLoop, Caps endPointCaps, bool generateUVs)
    {
        Begin(positions, orientations, closeSliceLoop, generateUVs);
        ArgumentOutOfRangeException.ThrowIfLessThan(verticesPerSlice, 1);
        var list = Slices();
        for (int p = 0; p < positions.Count; p++)
        {
            Frame(orientations[p], out var normal, out var right);
            list.Add(new Slice(positions[p], normal, right, radius, verticesPerSlice));
        }
        return Finish(submeshIndex, endPointCaps, verticesPerSlice);
    }

    /// <summary>A rectangle sweep of half-extents <paramref name="size"/> (rings and caps of 4 vertices).</summary>
    public MeshData Append(IReadOnlyList<Vector3> positions, IReadOnlyList<Quaternion> orientations, Vector2 size,
        int submeshIndex, bool closeSliceLoop, Caps endPointCaps, bool generateUVs)
    {
        Begin(positions, orientations, closeSliceLoop, generateUVs);
        var list = Slices();
        for (int p = 0; p < positions.Count; p++)
        {
            Frame(orientations[p], out var normal, out var right);
            list.Add(new Slice(positions[p], normal, right, size));
        }
        return Finish(submeshIndex, endPointCaps, 4);
    }

    /// <summary>A sweep of the custom profile <paramref name="points"/> (rings and caps of one vertex per point).</summary>
    public MeshData Append(IReadOnlyList<Vector3> positions, IReadOnlyList<Quaternion> orientations, IReadOnlyList<Vector2> points,
        int submeshIndex, bool closeSliceLoop, Caps endPointCaps, bool generateUVs)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A custom profile needs at least one point.", nameof(points));
        Begin(positions, orientations, closeSliceLoop, generateUVs);
        var list = Slices();
        for (int p = 0; p < positions.Count; p++)
        {
            Frame(orientations[p], out var normal, out var right);
            list.Add(new Slice(positions[p], normal, right, points));
        }
        return Finish(submeshIndex, endPointCaps, points.Count);
    }

    /// <summary>True when the data holds vertices and triangle lists (<see cref="MeshData.CanBeRebuilt"/>).</summary>
    public bool CanRebuildMesh() => meshData.CanBeRebuilt();

    /// <summary>The data's one reused mesh, refilled (<see cref="MeshData.GetMesh"/>).</summary>
    public EngineMesh GetMesh() => meshData.GetMesh();

    /// <summary>A new mesh from the data (<see cref="MeshData.Rebuild"/>).</summary>
    public EngineMesh Rebuild() => meshData.Rebuild();

    /// <summary>Empties the data (<see cref="MeshData.Clear"/>).</summary>
    public void Clear() => meshData.Clear();

    // ---- steps ----------------------------------------------------------------------------------------

    private void Begin(IReadOnlyList<Vector3> positions, IReadOnlyList<Quaternion> orientations, bool closeSliceLoop, bool generateUVs)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(orientations);
        if (positions.Count != orientations.Count)
            throw new ArgumentException($"A sweep needs one orientation per position: {positions.Count} positions, {orientations.Count} orientations.", nameof(orientations));
        if (positions.Count == 0) throw new ArgumentException("A sweep needs at least one position.", nameof(positions));
        _generateUVs = generateUVs;
        _closeSliceLoop = closeSliceLoop;
        initialVertexCount = meshData.vertices.Count;
    }

    private List<Slice> Slices()
    {
        slices ??= new List<Slice>();
        slices.Clear();
        return slices;
    }

    private MeshData Finish(int submeshIndex, Caps endPointCaps, int capVertexCount)
    {
        ConnectSlices(meshData, slices!, submeshIndex);
        if (endPointCaps != Caps.None)
        {
            bool sharp = endPointCaps == Caps.Sharp;
            CreateEndCap(capVertexCount, sharp, submeshIndex);
            CreateStartCap(capVertexCount, sharp, submeshIndex);
        }
        return meshData;
    }

    private static void Frame(Quaternion orientation, out Vector3 normal, out Vector3 right)
    {
        normal = Vector3.Transform(Vector3.UnitZ, orientation);
        right = Vector3.Transform(Vector3.UnitX, orientation);
    }

    private void ConnectSlices(MeshData data, List<Slice> sweep, int submeshIndex)
    {
        int n = sweep[0].VertexCount;
        int v0 = data.vertices.Count;
        var distances = _distances ??= new List<float>();
        distances.Clear();
        var vertices = data.vertices;
        if (vertices.Capacity < v0 + sweep.Count * n) vertices.Capacity = v0 + sweep.Count * n;

        for (int s = 0; s < sweep.Count; s++)
        {
            var ring = sweep[s].vertices;
            for (int k = 0; k < n; k++) vertices.Add(ring[k]);

            if (s > 0)
            {
                int cur = v0 + s * n;
                int prev = cur - n;
                int last = _closeSliceLoop ? n - 1 : n - 2;
                for (int k = 0; k <= last; k++)
                {
                    int next = k == n - 1 ? 0 : k + 1;
                    data.AddTriangle(cur + k, cur + next, prev + next, submeshIndex);
                    data.AddTriangle(cur + k, prev + next, prev + k, submeshIndex);
                }
            }

            if (_generateUVs)
                distances.Add(s == 0 ? 0f : distances[s - 1] + Vector3.Distance(sweep[s - 1].center, sweep[s].center));
        }

        if (!_generateUVs) return;
        float total = distances[^1];
        // Zero travelled length (one slice, or every centre in one place) has no v direction: v stays 0.
        // A one-point profile has no way round: u stays 0.
        var uvs = data.uvs;
        for (int s = 0; s < sweep.Count; s++)
        {
            float v = total > 0f ? distances[s] / total : 0f;
            for (int j = 0; j < n; j++) uvs.Add(new Vector2(n > 1 ? (float)j / (n - 1) : 0f, v));
        }
    }

    private void CreateEndCap(int capVertexCount, bool sharpEdge, int submeshIndex)
    {
        var data = meshData;
        int count = data.vertices.Count;
        int b = count - capVertexCount;
        if (!sharpEdge)
        {
            if (capVertexCount > 2)
                for (int j = 1; j <= capVertexCount - 2; j++) data.AddTriangle(b, b + j + 1, b + j, submeshIndex);
            return;
        }
        CopyVertices(b, capVertexCount);
        for (int j = 1; j <= capVertexCount - 2; j++) data.AddTriangle(count, count + j + 1, count + j, submeshIndex);
    }

    private void CreateStartCap(int capVertexCount, bool sharpEdge, int submeshIndex)
    {
        var data = meshData;
        int v0 = initialVertexCount;
        if (!sharpEdge)
        {
            for (int j = 1; j <= capVertexCount - 2; j++) data.AddTriangle(v0, v0 + j, v0 + j + 1, submeshIndex);
            return;
        }
        int count = data.vertices.Count;
        CopyVertices(v0, capVertexCount);
        for (int j = 1; j <= capVertexCount - 2; j++) data.AddTriangle(count, count + j, count + j + 1, submeshIndex);
    }

    private void CopyVertices(int first, int count)
    {
        var vertices = meshData.vertices;
        for (int i = 0; i < count; i++) vertices.Add(vertices[first + i]);
        if (!_generateUVs) return;
        for (int i = 0; i < count; i++) meshData.uvs.Add(Vector2.Zero);
    }
}
