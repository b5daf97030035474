using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CoinTower.Engine.Physics;

/// <summary>
/// A collider made from a <see cref="Mesh"/>'s triangles (every submesh) in the object's local space. A
/// static mesh collider is the exact triangle surface; a convex one, and any mesh collider on a rigid body,
/// is the convex hull of the vertices. A change to the mesh takes effect in the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored] private Mesh? _sharedMesh;
    [Authored] private bool _convex;

    private int _builtVersion = -1;
    private bool _warnedConcave;

    /// <summary>The mesh whose triangles make the collider; null makes an empty collider.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (_sharedMesh == value) return;
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Use the convex hull of the mesh's vertices instead of its triangles.</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            if (Registered && Shapes.Count > 0)
            {
                var bounds = JitterMath.ToBounds(Shapes[0].WorldBoundingBox);
                for (int i = 1; i < Shapes.Count; i++) bounds.Encapsulate(JitterMath.ToBounds(Shapes[i].WorldBoundingBox));
                return bounds;
            }
            if (_sharedMesh is null) return new Bounds { Center = Transform.Position };
            return _sharedMesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    internal override bool ShapeOutdated => (_sharedMesh?.Version ?? -1) != _builtVersion;

    internal override bool FollowsSource => true;

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated, List<RigidBodyShape> output)
    {
        var mesh = _sharedMesh;
        _builtVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.VertexCount == 0) return;

        var source = mesh.VertexData;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
            vertices[i] = JitterMath.ToJ(position + Vector3.Transform(source[i] * scale, rotation));

        if (_convex || simulated)
        {
            if (!_convex && !_warnedConcave)
            {
                _warnedConcave = true;
                Log.Warning($"MeshCollider on '{Name}': a mesh collider on a rigid body is used as its convex hull.");
            }
            try
            {
                output.Add(new ColliderShape(this, new PointCloudShape(vertices), JVector.Zero, JMatrix.Identity));
            }
            catch (ArgumentException)
            {
                Log.Warning($"MeshCollider on '{Name}': the mesh '{mesh.Name}' encloses no volume, so it cannot be convex.");
            }
            return;
        }

        var indices = new int[mesh.IndexCount];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangleData(s);
            triangles.CopyTo(indices.AsSpan(at));
            at += triangles.Length;
        }
        if (indices.Length == 0) return;
        var triangleMesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        int count = triangleMesh.Indices.Length;
        for (int i = 0; i < count; i++) output.Add(new ColliderTriangle(this, triangleMesh, i));
    }
}
