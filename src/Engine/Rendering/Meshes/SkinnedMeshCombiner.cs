using CoinTower.Engine.Rendering;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Authoring: merges pieces of skinned meshes (each a chosen submesh) into one new skinned mesh with one
/// submesh and one material per piece, on a given renderer. Pieces from other characters' renderers have
/// their weights re-targeted onto the first piece's skeleton through the humanoid bones of their animators.
/// Blend shapes and bind poses come from the first piece's mesh. Not called while the game runs.
/// </summary>
public sealed class SkinnedMeshCombiner : SkinnedMeshCombinerBase
{
    /// <summary>
    /// Combines <paramref name="combine"/> (at least one piece) into a new mesh on <paramref name="result"/>:
    /// vertices are shared within a piece and never between pieces; once a piece needed re-targeting, every
    /// later piece's weights go through the current bone mapping.
    /// </summary>
    /// <exception cref="ArgumentException">No pieces, or a piece without its mesh or submesh.</exception>
    public void CombineMeshes(List<SkinnedMeshInstance> combine, SkinnedMeshRenderer result)
    {
        ArgumentNullException.ThrowIfNull(combine);
        ArgumentNullException.ThrowIfNull(result);
        if (combine.Count == 0) throw new ArgumentException("There are no pieces to combine.", nameof(combine));

        var first = combine[0];
        Clear();
        int counter = 0;
        var lastRenderer = first.SMR;
        bool rawWeights = true;
        var blendShapeSources = new List<int>();
        for (int i = 0; i < combine.Count; i++)
        {
            var piece = combine[i];
            if (piece.SMR is not null && !ReferenceEquals(piece.SMR, lastRenderer))
            {
                MapBones(piece, first);
                rawWeights = false;
                lastRenderer = piece.SMR;
            }
            EnsurePieceBuffers(i);
            AddPiece(piece, resultIndices[i], i, ref counter, rawWeights);
            if (ReferenceEquals(piece.Mesh, first.Mesh)) blendShapeSources.Add(i);
        }

        var mesh = BuildGatheredMesh("Combined");
        mesh.SubMeshCount = combine.Count;
        for (int i = 0; i < combine.Count; i++) mesh.SetTriangles(resultIndices[i], i);
        CopyBlendShapes(first.Mesh, mesh, blendShapeSources);
        mesh.Bindposes = first.Mesh.Bindposes;
        mesh.RecalculateBounds();

        result.SharedMesh = mesh;
        var materials = new Material?[combine.Count];
        for (int i = 0; i < combine.Count; i++) materials[i] = combine[i].Material;
        result.SharedMaterials = materials;
    }
}
