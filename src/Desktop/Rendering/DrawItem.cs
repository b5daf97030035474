using System.Numerics;
using CoinTower.Engine.Rendering;

namespace CoinTower.Desktop.Rendering;

/// <summary>One submesh of one renderer to draw this frame, with the per-copy values its instance record carries.</summary>
internal struct DrawItem
{
    public GpuMesh Gpu;
    public Material? Material;
    public Matrix4x4 Model;
    public int Submesh;

    /// <summary>Base colour after the renderer's override.</summary>
    public Vector4 Color;

    /// <summary>Emission in xyz, receives-shadows flag in w.</summary>
    public Vector4 Extra;

    /// <summary>Squared distance from the camera to the renderer's bounds centre, for ordering.</summary>
    public float Depth;

    /// <summary>
    /// Metres along the camera's view axis from its position to the nearest and farthest points of the renderer's
    /// bounds: where a surface is deeper than the shadow distance, no shadow lookup is needed.
    /// </summary>
    public float ViewNear, ViewFar;

    /// <summary>Equal for items that can be drawn in one call (see the renderer's batch key).</summary>
    public long Key;

    /// <summary>The model matrix mirrors (negative determinant): its triangles reach the screen wound the other way.</summary>
    public bool Mirrored;

    /// <summary>Index of this item's instance record, for items drawn one by one.</summary>
    public int Instance;

    // Cached comparison delegates: sorting a span with one allocates nothing, unlike sorting with a comparer.
    public static readonly Comparison<DrawItem> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    /// <summary>Farthest first: transparent surfaces blend over what is behind them.</summary>
    public static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
}
