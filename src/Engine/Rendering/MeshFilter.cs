using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Authored] private Mesh? _sharedMesh;

    /// <summary>The mesh, shared (not copied) with every other holder and clone that uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }
}
