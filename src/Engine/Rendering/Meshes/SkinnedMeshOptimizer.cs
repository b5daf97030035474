using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Authoring: <see cref="CombineFast"/> merges skinned meshes that share one skeleton into a single
/// one-material skinned mesh, one draw instead of one per mesh. Not called while the game runs.
/// </summary>
public sealed class SkinnedMeshOptimizer : Behaviour
{
    /// <summary>
    /// Puts on <paramref name="skinnedMeshRenderer"/> one mesh of every mesh in <paramref name="meshes"/>, in
    /// order, all triangles in one submesh drawn with <paramref name="material"/>, skinned by
    /// <paramref name="bones"/> with root <paramref name="baseBone"/> and the bind poses of the first mesh.
    /// Every mesh must be skinned against <paramref name="bones"/> in that order. Nothing happens when
    /// <paramref name="meshes"/> is empty.
    /// </summary>
    /// <exception cref="ArgumentException">An entry of <paramref name="meshes"/> is missing.</exception>
    public static void CombineFast(SkinnedMeshRenderer skinnedMeshRenderer, Transform? baseBone, Transform?[] bones, Mesh[] meshes, Material? material)
    {
        ArgumentNullException.ThrowIfNull(skinnedMeshRenderer);
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(meshes);
        if (meshes.Length == 0) return;

        var bindposes = meshes[0]?.Bindposes ?? throw new ArgumentException("Mesh 0 of the meshes to combine is missing.", nameof(meshes));
        var mesh = MeshCombine.MergeIntoOneSubmesh(meshes, bones.Length);
        mesh.Bindposes = bindposes;

        // The engine's combination gave mesh i's bones an offset of i skeletons; all of them use the one.
        var weights = mesh.BoneWeights;
        if (weights.Length > 0)
        {
            int offset = 0;
            for (int i = 0; i < meshes.Length; i++)
            {
                int shift = i * bones.Length;
                int end = offset + meshes[i].VertexCount;
                for (int v = offset; v < end; v++)
                {
                    weights[v].BoneIndex0 -= shift;
                    weights[v].BoneIndex1 -= shift;
                    weights[v].BoneIndex2 -= shift;
                    weights[v].BoneIndex3 -= shift;
                }
                offset = end;
            }
            mesh.BoneWeights = weights;
        }

        mesh.RecalculateBounds();
        skinnedMeshRenderer.SharedMesh = mesh;
        skinnedMeshRenderer.SharedMaterial = material;
        skinnedMeshRenderer.Bones = bones;
        skinnedMeshRenderer.RootBone = baseBone;
    }
}
