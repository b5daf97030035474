using CoinTower.Engine.Rendering;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Authoring: folds chosen submeshes of one skinned mesh into a single submesh and keeps the others after
/// it, so the pieces that share a material cost one draw. Used by <see cref="SkinnedMeshOptimizer_Test"/>.
/// <para>
/// The result keeps the source's vertex data exactly (positions, normals, tangents, colours, texture
/// coordinates, bone weights, bind poses and blend shapes) and every submesh, the merged one included,
/// indexes it with the source's own indices: so the merged triangles point at the vertices they were made
/// of, and the mesh still skins like the source. No vertex is moved or re-weighted: the pieces all come from
/// the one source mesh, whose weights already belong to its skeleton.
/// </para>
/// </summary>
public sealed class SkinnedMeshCombiner_New : SkinnedMeshCombinerBase
{
    /// <summary>
    /// Puts a new mesh on <paramref name="result"/>: submesh 0 holds, in source order, the triangles of every
    /// submesh that has a piece in <paramref name="submeshesToCombine"/> (at least one); submesh k + 1 holds
    /// source submesh <paramref name="submeshesOrdering"/>[k], the ones without a piece in their order. Every
    /// submesh gets the first piece's material. A result renderer without bones takes the source renderer's.
    /// </summary>
    /// <exception cref="ArgumentException">No pieces.</exception>
    public void CombineMeshes(Mesh sourceMesh, List<SkinnedMeshInstance> submeshesToCombine, SkinnedMeshRenderer result, out List<int> submeshesOrdering)
    {
        ArgumentNullException.ThrowIfNull(sourceMesh);
        ArgumentNullException.ThrowIfNull(submeshesToCombine);
        ArgumentNullException.ThrowIfNull(result);
        if (submeshesToCombine.Count == 0) throw new ArgumentException("There are no submeshes to combine.", nameof(submeshesToCombine));

        submeshesOrdering = new List<int>();
        Clear();
        EnsurePieceBuffers(0);
        var merged = resultIndices[0];
        for (int s = 0; s < sourceMesh.SubMeshCount; s++)
        {
            if (FirstPieceFor(submeshesToCombine, s) < 0)
            {
                submeshesOrdering.Add(s);
                continue;
            }
            var triangles = sourceMesh.GetTriangleData(s);
            for (int i = 0; i < triangles.Length; i++) merged.Add(triangles[i]);
        }

        var mesh = sourceMesh.Clone("Combined");
        mesh.SubMeshCount = submeshesOrdering.Count + 1;
        mesh.SetTriangles(merged, 0);
        for (int k = 0; k < submeshesOrdering.Count; k++) mesh.SetTriangles(sourceMesh.GetTriangleData(submeshesOrdering[k]), k + 1);
        mesh.RecalculateBounds();

        var first = submeshesToCombine[0];
        result.SharedMesh = mesh;
        var materials = new Material?[mesh.SubMeshCount];
        Array.Fill(materials, first.Material);
        result.SharedMaterials = materials;
        if (result.Bones.Length == 0 && first.SMR is { } source)
        {
            result.Bones = source.Bones;
            result.RootBone ??= source.RootBone;
        }
    }

    private static int FirstPieceFor(List<SkinnedMeshInstance> pieces, int submesh)
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].SubMeshIndex == submesh) return i;
        return -1;
    }
}
