using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>What the combiners save: the draw calls a tree of renderers costs.</summary>
public static class DrawCalls
{
    /// <summary>
    /// One per submesh of every enabled renderer on an active object at or below <paramref name="root"/>, as the
    /// desktop draws them before it batches copies of one mesh together.
    /// </summary>
    public static int Count(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        int draws = 0;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: false))
        {
            // A skinned renderer's drawn mesh would be skinned just to be counted; its own mesh has the same submeshes.
            var mesh = renderer is SkinnedMeshRenderer skinned ? skinned.SharedMesh : renderer.Mesh;
            if (renderer.Enabled && mesh is not null) draws += mesh.SubMeshCount;
        }
        return draws;
    }
}
