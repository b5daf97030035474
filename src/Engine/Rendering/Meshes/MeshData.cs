using System.Numerics;
using CoinTower.Engine.Scenes;
using EngineMesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// The growing lists a sweep fills: vertex positions in the owner's local space, texture coordinates of
/// channel 0 (one per vertex or none) and one triangle index list per submesh. This is what a level saves
/// of a generated mesh, so the mesh can be made again without sweeping; normals are never stored, every
/// mesh made from the data has them recalculated.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> vertices = new();

    /// <summary>One triangle list per submesh; the position in the list is the submesh number.</summary>
    public List<ListWrapper> submeshes = new();

    public List<Vector2> uvs = new();

    /// <summary>The mesh last made by <see cref="GetMesh"/> or <see cref="Rebuild"/>; not saved, and not copied into clones.</summary>
    [Runtime]
    public EngineMesh? mesh;

    /// <summary>
    /// Appends the triangle (a, b, c) to submesh <paramref name="submeshIndex"/>. A submesh that does not
    /// exist yet is appended at the end of the list, so submesh numbers must come in increasing order
    /// without gaps: the first triangle of submesh k arrives when submeshes 0 .. k − 1 exist.
    /// </summary>
    public void AddTriangle(int a, int b, int c, int submeshIndex)
    {
        if (submeshes.Count < submeshIndex + 1)
        {
            submeshes.Add(new ListWrapper(a, b, c));
            return;
        }
        var list = submeshes[submeshIndex];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>True when there are vertices and at least one submesh list to make a mesh from.</summary>
    public bool CanBeRebuilt() => vertices is { Count: > 0 } && submeshes is { Count: > 0 };

    /// <summary>Empties the vertices, texture coordinates and submeshes; <see cref="mesh"/> stays.</summary>
    public void Clear()
    {
        submeshes.Clear();
        vertices.Clear();
        uvs.Clear();
    }

    /// <summary>Refills and returns this data's one mesh (named "Generated", made on first use), normals and bounds recalculated.</summary>
    public EngineMesh GetMesh()
    {
        mesh ??= new EngineMesh("Generated");
        mesh.Clear();
        Fill(mesh);
        return mesh;
    }

    /// <summary>A brand-new mesh named "Generated" from the data, which replaces <see cref="mesh"/>; the earlier mesh object is left as it was.</summary>
    public EngineMesh Rebuild()
    {
        mesh = new EngineMesh("Generated");
        Fill(mesh);
        return mesh;
    }

    private void Fill(EngineMesh target)
    {
        target.SetVertices(vertices);
        target.SetUVs(uvs);
        target.SubMeshCount = submeshes.Count;
        for (int i = 0; i < submeshes.Count; i++) target.SetTriangles(submeshes[i].list, i);
        target.RecalculateNormals();
        target.RecalculateBounds();
    }
}
