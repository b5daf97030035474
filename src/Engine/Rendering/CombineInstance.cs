using System.Numerics;

namespace CoinTower.Engine.Rendering;

/// <summary>One input of <see cref="Mesh.CombineMeshes"/>: a submesh of a mesh and where to place it.</summary>
public struct CombineInstance
{
    /// <summary>The mesh whose vertices (all of them) and chosen submesh go in.</summary>
    public Mesh? Mesh;

    /// <summary>Which submesh of <see cref="Mesh"/> gives the triangles.</summary>
    public int SubMeshIndex;

    /// <summary>
    /// Where the input goes when matrices are used: applied to positions and, as a direction, to tangents;
    /// normals are turned by its inverse transpose.
    /// </summary>
    public Matrix4x4 Transform;

    /// <summary>An input placed where it is (identity matrix).</summary>
    public CombineInstance(Mesh mesh, int subMeshIndex = 0)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
        Transform = Matrix4x4.Identity;
    }

    /// <summary>An input moved by <paramref name="transform"/>.</summary>
    public CombineInstance(Mesh mesh, int subMeshIndex, Matrix4x4 transform)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
        Transform = transform;
    }
}
