using System.Numerics;

namespace CoinTower.Engine.Animation;

/// <summary>
/// One sampled pose of a humanoid: for each bone id a rotation applied on top of the bone's rest rotation,
/// and the hips' offset from their rest position (in the hips' parent space). The identity pose is the
/// skeleton's rest pose.
/// </summary>
public sealed class HumanPose
{
    /// <summary>Rotation of each bone relative to its rest rotation, indexed by bone id.</summary>
    public Quaternion[] Rotations { get; } = new Quaternion[HumanBones.Count];

    /// <summary>How far the hips sit from their rest position, in world units of the hips' parent.</summary>
    public Vector3 HipsOffset { get; set; }

    public HumanPose() => Reset();

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>
    /// <paramref name="result"/> := <paramref name="a"/> blended toward <paramref name="b"/> by
    /// <paramref name="t"/> (0 gives a, 1 gives b; normalised linear blend per bone, the short way round).
    /// The result may be either input.
    /// </summary>
    public static void Blend(HumanPose a, HumanPose b, float t, HumanPose result)
    {
        t = MathUtil.Clamp01(t);
        var ra = a.Rotations;
        var rb = b.Rotations;
        var rr = result.Rotations;
        for (int i = 0; i < rr.Length; i++) rr[i] = Nlerp(ra[i], rb[i], t);
        result.HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
    }

    /// <summary>Normalised linear interpolation of two rotations, taking the shorter way.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }
}
