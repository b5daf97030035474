using System.Numerics;

namespace CoinTower.Engine.Extensions;

/// <summary>Index wrapping, Euler-angle mapping and the vector conversions of the game's tools.</summary>
public static class MathUtils
{
    /// <summary>
    /// ((index rem n) + n) rem n, with rem the remainder of truncating division: for n &gt; 0 the result is in
    /// 0..n − 1, so −1 wraps to n − 1. n = 0 returns the index unchanged. Never overflows.
    /// </summary>
    public static int WrapIndex(int index, int collectionLength)
    {
        if (collectionLength == 0) return index;
        long n = collectionLength;
        return (int)(((index % n) + n) % n);
    }

    /// <summary>The engine's vector from the maths library's three-float vector; both are <see cref="Vector3"/> here, so this is a copy.</summary>
    public static Vector3 ToVector3(this Vector3 input) => input;

    /// <summary>The maths library's three-float vector from the engine's vector; both are <see cref="Vector3"/> here, so this is a copy.</summary>
    public static Vector3 ToFloat3(this Vector3 input) => input;

    /// <summary>
    /// Each angle (degrees) mapped one step toward −180..180: above 180 it loses 360, below −180 it gains 360,
    /// otherwise it stays (so exactly ±180 stay, and 540 becomes 180).
    /// </summary>
    public static Vector3 MapEuler(Vector3 euler) => new(MapAngle(euler.X), MapAngle(euler.Y), MapAngle(euler.Z));

    private static float MapAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
}
