namespace CoinTower.Engine.Rendering;

/// <summary>
/// How one vertex follows the skeleton: up to four (bone index, weight) pairs. Bone indices point into the
/// skinned renderer's bone array and the mesh's bind poses; weights usually sum to 1, heaviest first.
/// </summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    /// <summary>Bone indices of the four pairs (into the renderer's bones and the mesh's bind poses).</summary>
    public int BoneIndex0;
    public int BoneIndex1;
    public int BoneIndex2;
    public int BoneIndex3;
    /// <summary>Weights of the four pairs, 0..1.</summary>
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    /// <summary>A vertex that follows one bone completely.</summary>
    public static BoneWeight Single(int boneIndex) => new() { BoneIndex0 = boneIndex, Weight0 = 1f };

    public readonly bool Equals(BoneWeight other) =>
        BoneIndex0 == other.BoneIndex0 && BoneIndex1 == other.BoneIndex1 && BoneIndex2 == other.BoneIndex2 && BoneIndex3 == other.BoneIndex3 &&
        Weight0 == other.Weight0 && Weight1 == other.Weight1 && Weight2 == other.Weight2 && Weight3 == other.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3, Weight0, Weight1, Weight2, Weight3);

    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);

    public override readonly string ToString() => $"({BoneIndex0}:{Weight0:0.##}, {BoneIndex1}:{Weight1:0.##}, {BoneIndex2}:{Weight2:0.##}, {BoneIndex3}:{Weight3:0.##})";
}
