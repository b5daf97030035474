using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// Something the desktop draws: a mesh with one material per submesh, placed by this object's transform.
/// While enabled and active it is listed in its scene's <c>Registry&lt;Renderer&gt;()</c>, which is what the
/// desktop walks each frame. A material slot past the end of <see cref="SharedMaterials"/> reuses the last
/// material; a renderer with no material is drawn in plain white.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Authored] private Material?[] _materials = Array.Empty<Material?>();
    [Authored] private bool _castShadows = true;
    [Authored] private bool _receiveShadows = true;
    [Authored] private MaterialPropertyBlock? _overrides;

    private ComponentRegistry<Renderer>? _registry;
    private Bounds _bounds;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;

    /// <summary>The material of each submesh, in submesh order. The getter returns the array itself.</summary>
    public Material?[] SharedMaterials
    {
        get => _materials;
        set => _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>The first material; setting it leaves this one material for every submesh.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = new[] { value };
    }

    /// <summary>Whether the mesh throws a shadow (opaque materials that cast only).</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>Whether shadows darken this surface.</summary>
    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    /// <summary>The material for submesh <paramref name="submesh"/>: its slot, or the last slot when there are fewer materials.</summary>
    public Material? MaterialFor(int submesh)
    {
        if (_materials.Length == 0) return null;
        return _materials[Math.Min(submesh, _materials.Length - 1)];
    }

    /// <summary>Copies <paramref name="block"/>'s values as this renderer's overrides; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _overrides?.Clear();
            return;
        }
        (_overrides ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="into"/> (emptied first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.CopyFrom(_overrides);
    }

    public bool HasPropertyBlock => _overrides is { IsEmpty: false };

    /// <summary>The override colour under <paramref name="id"/>, when this renderer has one.</summary>
    public bool TryGetOverrideColor(int id, out Color color)
    {
        if (_overrides is null)
        {
            color = default;
            return false;
        }
        return _overrides.TryGetColor(id, out color);
    }

    /// <summary>
    /// The colour a submesh shows before lighting: the override "_BaseColor" if set, else the material's
    /// colour (white without a material).
    /// </summary>
    public Color BaseColorFor(int submesh)
    {
        if (TryGetOverrideColor(ShaderProperty.BaseColor, out var color)) return color;
        return MaterialFor(submesh)?.Color ?? Color.White;
    }

    /// <summary>The emission a submesh shows: the override "_EmissionColor" if set, else the material's.</summary>
    public Color EmissionFor(int submesh)
    {
        if (TryGetOverrideColor(ShaderProperty.EmissionColor, out var color)) return color;
        return MaterialFor(submesh)?.EmissionColor ?? Color.Black;
    }

    /// <summary>The mesh to draw this frame, or null when there is nothing to draw.</summary>
    public abstract Mesh? Mesh { get; }

    /// <summary>
    /// Gets what to draw this frame: the mesh and the matrix from its space to the world. A skinned renderer
    /// skins here (at most once per frame) and returns a world-space mesh with the identity matrix.
    /// </summary>
    public virtual Mesh? PrepareDraw(out Matrix4x4 localToWorld)
    {
        localToWorld = Transform.LocalToWorld;
        return Mesh;
    }

    /// <summary>World-space box around the drawn mesh; a zero box at the object's position when there is no mesh.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var t = Transform;
            if (t.Version != _boundsTransformVersion || mesh.Version != _boundsMeshVersion || !ReferenceEquals(mesh, _boundsMesh))
            {
                _bounds = mesh.Bounds.Transformed(t.LocalToWorld);
                _boundsTransformVersion = t.Version;
                _boundsMeshVersion = mesh.Version;
                _boundsMesh = mesh;
            }
            return _bounds;
        }
    }

    protected sealed override void OnEnable()
    {
        var scene = GameObject.Scene;
        if (scene is null) return;
        _registry = scene.Registry<Renderer>();
        _registry.Add(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
        OnRendererDisabled();
    }

    /// <summary>Runs after the renderer has joined its scene's list.</summary>
    protected virtual void OnRendererEnabled() { }

    /// <summary>Runs after the renderer has left its scene's list.</summary>
    protected virtual void OnRendererDisabled() { }
}
