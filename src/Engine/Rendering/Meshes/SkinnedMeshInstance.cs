using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>One piece for the skinned mesh combiners: a submesh of a mesh, how it is skinned and placed, and its material.</summary>
public struct SkinnedMeshInstance
{
    /// <summary>The source mesh.</summary>
    public Mesh Mesh { get; set; }

    /// <summary>The renderer that skins <see cref="Mesh"/>; null for a piece without skinning (its vertices get zero weights).</summary>
    public SkinnedMeshRenderer? SMR { get; set; }

    /// <summary>Which submesh of <see cref="Mesh"/> this piece is.</summary>
    public int SubMeshIndex { get; set; }

    /// <summary>Applied to the piece's positions, rotation and scale only (its translation is not applied).</summary>
    public Matrix4x4 Transform { get; set; }

    /// <summary>The material of the piece's submesh in the result.</summary>
    public Material? Material { get; set; }

    /// <summary>The humanoid animator of the piece's character, whose bones re-target the piece's weights.</summary>
    public Animator? Animator { get; set; }
}
