using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Authoring: <see cref="Optimize"/> folds chosen submeshes of a skinned mesh into one with
/// <see cref="SkinnedMeshCombiner_New"/> and puts the result on a second renderer.
/// </summary>
public sealed class SkinnedMeshOptimizer_Test : Behaviour
{
    /// <summary>The source renderer; its shared mesh is the source mesh.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer;

    /// <summary>The source character's animator.</summary>
    public Animator? animator;

    /// <summary>The material of every piece.</summary>
    public Material? mat;

    /// <summary>Submesh indices of the source mesh to fold together (at least one).</summary>
    public List<int> submeshesToCombine = new();

    /// <summary>Receives the combined mesh.</summary>
    public SkinnedMeshRenderer? result;

    /// <summary>Authoring command: one piece per listed submesh, combined onto <see cref="result"/>.</summary>
    /// <exception cref="InvalidOperationException">A renderer or the source mesh is missing, or no submesh is listed.</exception>
    public void Optimize()
    {
        var source = skinnedMeshRenderer ?? throw Missing(nameof(skinnedMeshRenderer));
        var target = result ?? throw Missing(nameof(result));
        var mesh = source.SharedMesh ?? throw new InvalidOperationException($"{nameof(SkinnedMeshOptimizer_Test)} on '{GameObject.Name}': the source renderer has no mesh.");
        if (submeshesToCombine is not { Count: > 0 }) throw Missing(nameof(submeshesToCombine));

        var t = source.Transform;
        var placement = System.Numerics.Matrix4x4.CreateScale(t.LocalScale)
            * System.Numerics.Matrix4x4.CreateFromQuaternion(t.Rotation)
            * System.Numerics.Matrix4x4.CreateTranslation(t.Position);
        var pieces = new List<SkinnedMeshInstance>(submeshesToCombine.Count);
        foreach (int index in submeshesToCombine)
        {
            pieces.Add(new SkinnedMeshInstance
            {
                Mesh = mesh,
                SMR = source,
                SubMeshIndex = index,
                Transform = placement,
                Material = mat,
                Animator = animator,
            });
        }
        new SkinnedMeshCombiner_New().CombineMeshes(mesh, pieces, target, out _);
    }

    private InvalidOperationException Missing(string field)
        => new($"{nameof(SkinnedMeshOptimizer_Test)} on '{GameObject.Name}': {field} is not set.");
}
