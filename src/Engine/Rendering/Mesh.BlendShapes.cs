using System.Numerics;

namespace CoinTower.Engine.Rendering;

public sealed partial class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();

    /// <summary>Number of named blend shapes (morph targets).</summary>
    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>The name of blend shape <paramref name="shape"/> (0 .. count - 1).</summary>
    public string GetBlendShapeName(int shape) => Shape(shape).Name;

    /// <summary>Index of the blend shape with this name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
            if (string.Equals(_blendShapes[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>How many frames blend shape <paramref name="shape"/> has.</summary>
    public int GetBlendShapeFrameCount(int shape) => Shape(shape).Frames.Count;

    /// <summary>The weight (0..100 by convention) at which a frame applies fully.</summary>
    public float GetBlendShapeFrameWeight(int shape, int frame) => Frame(shape, frame).Weight;

    /// <summary>
    /// Copies a frame's per-vertex offsets into the given arrays (any may be null; each given one must hold
    /// at least <see cref="VertexCount"/> entries).
    /// </summary>
    public void GetBlendShapeFrameVertices(int shape, int frame, Vector3[]? deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        var f = Frame(shape, frame);
        CopyDelta(f.DeltaVertices, deltaVertices, "deltaVertices");
        CopyDelta(f.DeltaNormals, deltaNormals, "deltaNormals");
        CopyDelta(f.DeltaTangents, deltaTangents, "deltaTangents");
    }

    /// <summary>
    /// Adds a frame to the blend shape called <paramref name="name"/> (made if missing). Frames of one shape
    /// must come in increasing weight. Offsets are copied; normals and tangents may be null (no change).
    /// </summary>
    public void AddBlendShapeFrame(string name, float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        int n = VertexCount;
        CheckDeltaLength(deltaVertices, n, name);
        if (deltaNormals is not null) CheckDeltaLength(deltaNormals, n, name);
        if (deltaTangents is not null) CheckDeltaLength(deltaTangents, n, name);
        int index = GetBlendShapeIndex(name);
        if (index < 0)
        {
            _blendShapes.Add(new BlendShape(name, n));
            index = _blendShapes.Count - 1;
        }
        var frames = _blendShapes[index].Frames;
        if (frames.Count > 0 && weight <= frames[^1].Weight)
            throw new ArgumentException($"Mesh '{Name}', blend shape '{name}': frame weight {weight} must be above the last frame's {frames[^1].Weight}.", nameof(weight));
        frames.Add(new BlendShapeFrame(weight, Slice(deltaVertices, n), deltaNormals is null ? null : Slice(deltaNormals, n), deltaTangents is null ? null : Slice(deltaTangents, n)));
        Version++;
    }

    /// <summary>Removes every blend shape.</summary>
    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>
    /// Adds the offsets of one shape at <paramref name="weight"/> to the positions and normals: below the first
    /// frame that frame scales from zero, between two frames their offsets blend, past the last it extrapolates.
    /// </summary>
    internal void ApplyBlendShape(int shape, float weight, Span<Vector3> positions, Span<Vector3> normals)
    {
        var frames = _blendShapes[shape].Frames;
        if (frames.Count == 0 || weight == 0f) return;
        int upper = 0;
        while (upper < frames.Count - 1 && frames[upper].Weight < weight) upper++;
        var hi = frames[upper];
        bool withNormals = normals.Length == positions.Length;
        if (upper == 0)
        {
            float k = hi.Weight == 0f ? 1f : weight / hi.Weight;
            AddScaled(hi.DeltaVertices, positions, k);
            if (withNormals && hi.DeltaNormals is not null) AddScaled(hi.DeltaNormals, normals, k);
            return;
        }
        var lo = frames[upper - 1];
        float t = (weight - lo.Weight) / (hi.Weight - lo.Weight);
        AddScaled(hi.DeltaVertices, positions, t);
        AddScaled(lo.DeltaVertices, positions, 1f - t);
        if (!withNormals) return;
        if (hi.DeltaNormals is not null) AddScaled(hi.DeltaNormals, normals, t);
        if (lo.DeltaNormals is not null) AddScaled(lo.DeltaNormals, normals, 1f - t);
    }

    private static void AddScaled(Vector3[] delta, Span<Vector3> target, float k)
    {
        int n = Math.Min(delta.Length, target.Length);
        for (int i = 0; i < n; i++) target[i] += delta[i] * k;
    }

    private BlendShape Shape(int shape)
    {
        if ((uint)shape >= (uint)_blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(shape), shape, $"Mesh '{Name}' has {_blendShapes.Count} blend shapes.");
        return _blendShapes[shape];
    }

    private BlendShapeFrame Frame(int shape, int frame)
    {
        var frames = Shape(shape).Frames;
        if ((uint)frame >= (uint)frames.Count)
            throw new ArgumentOutOfRangeException(nameof(frame), frame, $"Blend shape '{_blendShapes[shape].Name}' of mesh '{Name}' has {frames.Count} frames.");
        return frames[frame];
    }

    private void CheckDeltaLength(Vector3[] deltas, int n, string shape)
    {
        if (deltas.Length < n)
            throw new ArgumentException($"Mesh '{Name}', blend shape '{shape}': {deltas.Length} offsets given for {n} vertices.");
    }

    private void CopyDelta(Vector3[]? source, Vector3[]? target, string what)
    {
        if (target is null) return;
        int n = VertexCount;
        if (target.Length < n) throw new ArgumentException($"Mesh '{Name}': {what} holds {target.Length} entries, {n} needed.", what);
        if (source is null) Array.Clear(target, 0, n);
        else Array.Copy(source, target, n);
    }

    private static Vector3[] Slice(Vector3[] source, int n)
    {
        var copy = new Vector3[n];
        Array.Copy(source, copy, n);
        return copy;
    }

    private sealed class BlendShape
    {
        public BlendShape(string name, int vertexCount)
        {
            Name = name;
            VertexCount = vertexCount;
        }

        public string Name { get; }
        public int VertexCount { get; }
        public List<BlendShapeFrame> Frames { get; } = new();

        public BlendShape Clone()
        {
            var copy = new BlendShape(Name, VertexCount);
            copy.Frames.AddRange(Frames);
            return copy;
        }
    }

    // Frames are immutable once added, so copies of a mesh may share them.
    private sealed record BlendShapeFrame(float Weight, Vector3[] DeltaVertices, Vector3[]? DeltaNormals, Vector3[]? DeltaTangents);
}
