using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by a skeleton. Each vertex follows up to four of <see cref="Bones"/> by its bone weights:
/// its position is the weighted sum of (bind pose of bone i, then bone i's current local-to-world) applied to
/// it. Skinning runs on the CPU into a world-space copy of the mesh, at most once per frame and only when a
/// bone, the mesh or a blend shape weight changed. A mesh without bone weights, or a renderer without
/// bones, is drawn rigidly with this object's transform. A missing bone counts as this object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Authored] private Mesh? _sharedMesh;
    [Authored] private Transform?[] _bones = Array.Empty<Transform?>();
    [Authored] private Transform? _rootBone;
    [Authored] private float[] _blendShapeWeights = Array.Empty<float>();

    private Mesh? _skinned;
    private Matrix4x4[] _boneMatrices = Array.Empty<Matrix4x4>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private long _signature = long.MinValue;
    private int _skinnedFrame = -1;
    private Mesh? _skinnedSource;
    // Bumped by blend shape weights and by a new bone array: both change the skinned result.
    private int _weightsVersion;

    /// <summary>The mesh in its bind pose, shared with every clone that uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>The skeleton's transforms; bone weight indices and the mesh's bind poses point into this array.</summary>
    public Transform?[] Bones
    {
        get => _bones;
        set
        {
            _bones = value is null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
            _weightsVersion++;
        }
    }

    /// <summary>The skeleton's top bone (the hips of a character); informational, skinning uses <see cref="Bones"/>.</summary>
    public Transform? RootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    /// <summary>Weight of a blend shape of the shared mesh (0..100 by convention; 0 when never set).</summary>
    public float GetBlendShapeWeight(int shape) => (uint)shape < (uint)_blendShapeWeights.Length ? _blendShapeWeights[shape] : 0f;

    /// <summary>Sets how strongly blend shape <paramref name="shape"/> of the shared mesh applies (0..100 by convention).</summary>
    public void SetBlendShapeWeight(int shape, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(shape);
        if (shape >= _blendShapeWeights.Length) Array.Resize(ref _blendShapeWeights, shape + 1);
        if (_blendShapeWeights[shape] == weight) return;
        _blendShapeWeights[shape] = weight;
        _weightsVersion++;
    }

    /// <summary>True when the mesh is deformed by bones or blend shapes rather than drawn rigidly.</summary>
    public bool IsSkinned
    {
        get
        {
            var mesh = _sharedMesh;
            if (mesh is null) return false;
            return (mesh.BoneWeightData.Length == mesh.VertexCount && mesh.VertexCount > 0 && _bones.Length > 0) || HasBlendWeights(mesh);
        }
    }

    public override Mesh? Mesh => IsSkinned ? Skin() : _sharedMesh;

    public override Mesh? PrepareDraw(out Matrix4x4 localToWorld)
    {
        if (!IsSkinned)
        {
            localToWorld = Transform.LocalToWorld;
            return _sharedMesh;
        }
        localToWorld = Matrix4x4.Identity;
        return Skin();
    }

    public override Bounds Bounds
    {
        get
        {
            if (!IsSkinned) return base.Bounds;
            return Skin().Bounds;
        }
    }

    /// <summary>
    /// Writes the current pose into <paramref name="target"/> in this renderer's local space (a snapshot that
    /// no longer follows the bones).
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var source = _sharedMesh;
        if (source is null)
        {
            target.Clear();
            return;
        }
        if (!IsSkinned)
        {
            target.CopyFrom(source);
            return;
        }
        var skinned = Skin();
        target.CopyFrom(skinned);
        var toLocal = Transform.WorldToLocal;
        var positions = target.Vertices;
        var normals = target.Normals;
        for (int i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(positions[i], toLocal);
        for (int i = 0; i < normals.Length; i++) normals[i] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(normals[i], toLocal));
        target.SetVertices(positions);
        target.SetNormals(normals);
    }

    /// <summary>The world-space skinned mesh for this frame.</summary>
    private Mesh Skin()
    {
        var source = _sharedMesh!;
        _skinned ??= new Mesh(source.Name + " (Skinned)");
        int frame = Time.FrameCount;
        if (frame == _skinnedFrame && ReferenceEquals(source, _skinnedSource)) return _skinned;
        _skinnedFrame = frame;

        long signature = Signature(source);
        if (signature == _signature && ReferenceEquals(source, _skinnedSource)) return _skinned;

        if (!ReferenceEquals(source, _skinnedSource) || _skinned.LayoutVersion == 0 || _skinned.VertexCount != source.VertexCount)
        {
            _skinned.CopyFrom(source);
            _skinned.Name = source.Name + " (Skinned)";
        }
        _skinnedSource = source;
        _signature = signature;
        Deform(source);
        return _skinned;
    }

    private void Deform(Mesh source)
    {
        int n = source.VertexCount;
        if (_positions.Length != n)
        {
            _positions = new Vector3[n];
            _normals = new Vector3[n];
        }
        var bindPositions = source.VertexData;
        var bindNormals = source.NormalData;
        bool hasNormals = bindNormals.Length == n;
        bindPositions.CopyTo(_positions);
        if (hasNormals) bindNormals.CopyTo(_normals);

        // Blend shapes bend the mesh in its own space, before the skeleton moves it.
        for (int s = 0; s < _blendShapeWeights.Length && s < source.BlendShapeCount; s++)
            source.ApplyBlendShape(s, _blendShapeWeights[s], _positions, hasNormals ? _normals : Span<Vector3>.Empty);

        var own = Transform.LocalToWorld;
        var weights = source.BoneWeightData;
        if (weights.Length != n || _bones.Length == 0)
        {
            for (int i = 0; i < n; i++)
            {
                _positions[i] = Vector3.Transform(_positions[i], own);
                if (hasNormals) _normals[i] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(_normals[i], own));
            }
        }
        else
        {
            FillBoneMatrices(source, own);
            for (int i = 0; i < n; i++)
            {
                var w = weights[i];
                var p = _positions[i];
                var m = Blend(w, own);
                _positions[i] = Vector3.Transform(p, m);
                if (hasNormals) _normals[i] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(_normals[i], m));
            }
        }
        _skinned!.SetVertices(_positions);
        if (hasNormals) _skinned.SetNormals(_normals);
    }

    private void FillBoneMatrices(Mesh source, in Matrix4x4 own)
    {
        if (_boneMatrices.Length != _bones.Length) _boneMatrices = new Matrix4x4[_bones.Length];
        var bindposes = source.BindposeData;
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            var boneToWorld = bone is null || bone.IsDestroyed ? own : bone.LocalToWorld;
            var bindpose = b < bindposes.Length ? bindposes[b] : Matrix4x4.Identity;
            _boneMatrices[b] = bindpose * boneToWorld;
        }
    }

    private Matrix4x4 Blend(in BoneWeight w, in Matrix4x4 fallback)
    {
        float total = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
        if (total <= 0f) return fallback;
        var m = Weighted(w.BoneIndex0, w.Weight0, fallback)
            + Weighted(w.BoneIndex1, w.Weight1, fallback)
            + Weighted(w.BoneIndex2, w.Weight2, fallback)
            + Weighted(w.BoneIndex3, w.Weight3, fallback);
        // Weights that do not add up to 1 are normalised, so a half-weighted vertex does not shrink to the origin.
        return MathF.Abs(total - 1f) > 1e-4f ? m * (1f / total) : m;
    }

    private Matrix4x4 Weighted(int bone, float weight, in Matrix4x4 fallback)
    {
        if (weight == 0f) return default;
        var m = (uint)bone < (uint)_boneMatrices.Length ? _boneMatrices[bone] : fallback;
        return m * weight;
    }

    /// <summary>A number that changes whenever anything skinning reads has changed (versions only ever grow).</summary>
    private long Signature(Mesh source)
    {
        long sum = Transform.Version + (long)source.Version * 7919L + _weightsVersion * 104729L;
        for (int b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            sum += bone is null ? -1 : bone.IsDestroyed ? -2 : bone.Version;
            // Reading the world matrix keeps the bone's cache valid, so later moves of its parents bump its version.
            if (bone is not null && !bone.IsDestroyed) _ = bone.LocalToWorld;
        }
        return sum;
    }

    private bool HasBlendWeights(Mesh mesh)
    {
        if (mesh.BlendShapeCount == 0) return false;
        for (int i = 0; i < _blendShapeWeights.Length && i < mesh.BlendShapeCount; i++)
            if (_blendShapeWeights[i] != 0f) return true;
        return false;
    }
}
