using System.Numerics;
using System.Runtime.InteropServices;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// Triangle geometry in the owner's local space: positions and optional per-vertex channels (normals,
/// tangents, colours, texture coordinates of channel 0, bone weights), one or more submeshes (triangle index
/// lists, each drawn with its own material slot), bind poses and blend shapes for skinning, and bounds.
/// <para>
/// Each per-vertex channel is either empty or exactly <see cref="VertexCount"/> long. Triangles are three
/// indices each, clockwise when seen from the front (the side the normal points to), as the engine's
/// left-handed frame has it. Every change bumps <see cref="Version"/>; a change of the vertex count or of any
/// triangle list also bumps <see cref="LayoutVersion"/>, so a renderer can re-upload only what changed.
/// </para>
/// Meshes are shared assets: cloning a template shares them.
/// </summary>
public sealed partial class Mesh : EngineObject, ISharedAsset
{
    private string _name;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private readonly List<int[]> _submeshes = new();
    private Bounds _bounds;

    /// <summary>An empty mesh: no vertices and no submeshes.</summary>
    public Mesh(string name = "Mesh") => _name = name;

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Bumped by every change to the mesh's data.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the vertex count or any submesh's triangles change (not when only vertex data does).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Number of vertices; every non-empty per-vertex channel has this length.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Local-space box around every vertex; updated when vertices are set and by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    // ---- vertex channels ---------------------------------------------------------------------------------

    /// <summary>Positions; the getter returns a copy. Setting a different count drops the channels that no longer fit.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>The positions without a copy, valid until the mesh changes.</summary>
    public ReadOnlySpan<Vector3> VertexData => _vertices;

    /// <summary>As <see cref="SetVertices(ReadOnlySpan{Vector3})"/>, from a list.</summary>
    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    /// <summary>
    /// Replaces the positions and recalculates the bounds. With the same count the storage is reused (no
    /// allocation); with another count, per-vertex channels of the old length are dropped, and triangles that
    /// point past the new count are an error (clear the mesh first).
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            int highest = HighestIndex();
            if (highest >= vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}': {vertices.Length} vertices would leave triangles pointing at vertex {highest}; call Clear() or set the triangles first.");
            _vertices = vertices.ToArray();
            DropMismatchedChannels();
            LayoutVersion++;
        }
        else
        {
            vertices.CopyTo(_vertices);
        }
        _bounds = ComputeBounds(_vertices);
        Version++;
    }

    /// <summary>Replaces the list's contents with the positions (no allocation once the list is big enough).</summary>
    public void GetVertices(List<Vector3> into) => CopyInto(_vertices, into);

    /// <summary>Per-vertex unit normals; empty when the mesh has none. The getter returns a copy.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => SetNormals(value);
    }

    /// <summary>The normals without a copy (empty when none), valid until the mesh changes.</summary>
    public ReadOnlySpan<Vector3> NormalData => _normals;
    /// <summary>Replaces the normals: one per vertex, or none to drop them. The same for each channel below.</summary>
    public void SetNormals(List<Vector3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));
    public void SetNormals(ReadOnlySpan<Vector3> normals) => Assign(ref _normals, normals, "normals");
    /// <summary>Replaces the list's contents with the normals. The same for each channel below.</summary>
    public void GetNormals(List<Vector3> into) => CopyInto(_normals, into);

    /// <summary>Per-vertex tangents (xyz along +u, w = ±1 for the bitangent's side); empty when none.</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])_tangents.Clone();
        set => SetTangents(value);
    }

    /// <summary>The tangents without a copy (empty when none).</summary>
    public ReadOnlySpan<Vector4> TangentData => _tangents;
    public void SetTangents(List<Vector4> tangents) => SetTangents(CollectionsMarshal.AsSpan(tangents));
    public void SetTangents(ReadOnlySpan<Vector4> tangents) => Assign(ref _tangents, tangents, "tangents");
    public void GetTangents(List<Vector4> into) => CopyInto(_tangents, into);

    /// <summary>Per-vertex colours, multiplied with the material's colour when drawn; empty when none (white).</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => SetColors(value);
    }

    /// <summary>The colours without a copy (empty when none).</summary>
    public ReadOnlySpan<Color> ColorData => _colors;
    public void SetColors(List<Color> colors) => SetColors(CollectionsMarshal.AsSpan(colors));
    public void SetColors(ReadOnlySpan<Color> colors) => Assign(ref _colors, colors, "colours");
    public void GetColors(List<Color> into) => CopyInto(_colors, into);

    /// <summary>Texture coordinates of channel 0; empty when none.</summary>
    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set => SetUVs(value);
    }

    /// <summary>The texture coordinates without a copy (empty when none).</summary>
    public ReadOnlySpan<Vector2> UVData => _uv;
    public void SetUVs(List<Vector2> uvs) => SetUVs(CollectionsMarshal.AsSpan(uvs));
    public void SetUVs(ReadOnlySpan<Vector2> uvs) => Assign(ref _uv, uvs, "texture coordinates");
    public void GetUVs(List<Vector2> into) => CopyInto(_uv, into);

    /// <summary>Per-vertex skin weights; empty for a mesh that is not skinned.</summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set => SetBoneWeights(value);
    }

    /// <summary>The skin weights without a copy (empty when none).</summary>
    public ReadOnlySpan<BoneWeight> BoneWeightData => _boneWeights;
    public void SetBoneWeights(List<BoneWeight> weights) => SetBoneWeights(CollectionsMarshal.AsSpan(weights));
    public void SetBoneWeights(ReadOnlySpan<BoneWeight> weights) => Assign(ref _boneWeights, weights, "bone weights");
    public void GetBoneWeights(List<BoneWeight> into) => CopyInto(_boneWeights, into);

    /// <summary>
    /// One matrix per bone: from the mesh's space into that bone's space at the pose the mesh was modelled in
    /// (the inverse of the bone's local-to-mesh matrix). Not per vertex, so any length is accepted.
    /// </summary>
    public Matrix4x4[] Bindposes
    {
        get => (Matrix4x4[])_bindposes.Clone();
        set
        {
            _bindposes = value is null ? Array.Empty<Matrix4x4>() : (Matrix4x4[])value.Clone();
            Version++;
        }
    }

    /// <summary>The bind poses without a copy.</summary>
    public ReadOnlySpan<Matrix4x4> BindposeData => _bindposes;

    // ---- submeshes ---------------------------------------------------------------------------------------

    /// <summary>Number of triangle lists. Growing adds empty lists; shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _submeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _submeshes.Count) return;
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            if (_submeshes.Count > value) _submeshes.RemoveRange(value, _submeshes.Count - value);
            LayoutVersion++;
            Version++;
        }
    }

    /// <summary>Every submesh's triangles in one list (a copy); setting it leaves one submesh holding them.</summary>
    public int[] Triangles
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _submeshes.Count; i++) total += _submeshes[i].Length;
            var all = new int[total];
            int at = 0;
            for (int i = 0; i < _submeshes.Count; i++)
            {
                _submeshes[i].CopyTo(all, at);
                at += _submeshes[i].Length;
            }
            return all;
        }
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Total number of indices over all submeshes (three per triangle).</summary>
    public int IndexCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _submeshes.Count; i++) total += _submeshes[i].Length;
            return total;
        }
    }

    /// <summary>A copy of one submesh's triangle indices.</summary>
    public int[] GetTriangles(int submesh) => (int[])Submesh(submesh).Clone();

    /// <summary>Replaces the list's contents with one submesh's indices.</summary>
    public void GetTriangles(List<int> into, int submesh) => CopyInto(Submesh(submesh), into);

    /// <summary>One submesh's indices without a copy, valid until the mesh changes.</summary>
    public ReadOnlySpan<int> GetTriangleData(int submesh) => Submesh(submesh);

    /// <summary>As <see cref="SetTriangles(ReadOnlySpan{int}, int)"/>, from a list.</summary>
    public void SetTriangles(List<int> triangles, int submesh) => SetTriangles(CollectionsMarshal.AsSpan(triangles), submesh);

    /// <summary>
    /// Replaces one submesh's triangles (three indices each, every index below <see cref="VertexCount"/>).
    /// A submesh number at or past <see cref="SubMeshCount"/> grows the count to include it.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(submesh);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}', submesh {submesh}: {triangles.Length} indices is not a whole number of triangles.", nameof(triangles));
        int count = _vertices.Length;
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)count)
                throw new ArgumentException($"Mesh '{Name}', submesh {submesh}: index {i} is {triangles[i]}, but the mesh has {count} vertices.", nameof(triangles));
        }
        if (submesh >= _submeshes.Count) SubMeshCount = submesh + 1;
        var existing = _submeshes[submesh];
        if (existing.Length == triangles.Length) triangles.CopyTo(existing);
        else _submeshes[submesh] = triangles.ToArray();
        LayoutVersion++;
        Version++;
    }

    /// <summary>Empties the mesh: no vertices, channels, submeshes, bind poses or blend shapes. The name stays.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _boneWeights = Array.Empty<BoneWeight>();
        _bindposes = Array.Empty<Matrix4x4>();
        _submeshes.Clear();
        _blendShapes.Clear();
        _bounds = default;
        LayoutVersion++;
        Version++;
    }

    /// <summary>A new mesh with a copy of every channel, submesh, bind pose and blend shape.</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Makes this mesh a copy of <paramref name="source"/>, reusing storage where the sizes match.</summary>
    public void CopyFrom(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        bool layoutChanged = source._vertices.Length != _vertices.Length || !SameTriangles(source);
        CopyArray(ref _vertices, source._vertices);
        CopyArray(ref _normals, source._normals);
        CopyArray(ref _tangents, source._tangents);
        CopyArray(ref _colors, source._colors);
        CopyArray(ref _uv, source._uv);
        CopyArray(ref _boneWeights, source._boneWeights);
        CopyArray(ref _bindposes, source._bindposes);
        if (layoutChanged)
        {
            _submeshes.Clear();
            for (int i = 0; i < source._submeshes.Count; i++) _submeshes.Add((int[])source._submeshes[i].Clone());
            LayoutVersion++;
        }
        _blendShapes.Clear();
        for (int i = 0; i < source._blendShapes.Count; i++) _blendShapes.Add(source._blendShapes[i].Clone());
        _bounds = source._bounds;
        Version++;
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    private int[] Submesh(int submesh)
    {
        if ((uint)submesh >= (uint)_submeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(submesh), submesh, $"Mesh '{Name}' has {_submeshes.Count} submeshes.");
        return _submeshes[submesh];
    }

    private int HighestIndex()
    {
        int highest = -1;
        for (int s = 0; s < _submeshes.Count; s++)
        {
            var list = _submeshes[s];
            for (int i = 0; i < list.Length; i++)
                if (list[i] > highest) highest = list[i];
        }
        return highest;
    }

    private bool SameTriangles(Mesh other)
    {
        if (other._submeshes.Count != _submeshes.Count) return false;
        for (int s = 0; s < _submeshes.Count; s++)
            if (!_submeshes[s].AsSpan().SequenceEqual(other._submeshes[s])) return false;
        return true;
    }

    private void DropMismatchedChannels()
    {
        int n = _vertices.Length;
        if (_normals.Length != n) _normals = Array.Empty<Vector3>();
        if (_tangents.Length != n) _tangents = Array.Empty<Vector4>();
        if (_colors.Length != n) _colors = Array.Empty<Color>();
        if (_uv.Length != n) _uv = Array.Empty<Vector2>();
        if (_boneWeights.Length != n) _boneWeights = Array.Empty<BoneWeight>();
        for (int i = _blendShapes.Count - 1; i >= 0; i--)
            if (_blendShapes[i].VertexCount != n) _blendShapes.RemoveAt(i);
    }

    private void Assign<T>(ref T[] channel, ReadOnlySpan<T> data, string what)
    {
        if (data.Length != 0 && data.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {data.Length} {what} given for {_vertices.Length} vertices; give one per vertex or none.");
        if (data.Length == 0) channel = Array.Empty<T>();
        else if (channel.Length == data.Length) data.CopyTo(channel);
        else channel = data.ToArray();
        Version++;
    }

    private static void CopyArray<T>(ref T[] target, T[] source)
    {
        if (source.Length == 0) target = Array.Empty<T>();
        else if (target.Length == source.Length) source.CopyTo(target, 0);
        else target = (T[])source.Clone();
    }

    private static void CopyInto<T>(T[] source, List<T> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (into.Capacity < source.Length) into.Capacity = source.Length;
        for (int i = 0; i < source.Length; i++) into.Add(source[i]);
    }

    internal static Bounds ComputeBounds(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
