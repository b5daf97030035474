using System.Numerics;
using CoinTower.Engine;

namespace CoinTower.Game.Run;

/// <summary>
/// How far obstacles standing beside the player let it steer. The nearest obstacle on each side of the
/// player's centre line bounds the sideways target, with a gap of <see cref="Gap"/> world units from its
/// world bounds; without one the road's edge is the bound.
/// </summary>
public static class SideClearance
{
    /// <summary>Room kept between the player's centre line and a neighbour's bounds, world units.</summary>
    public const float Gap = 0.3f;

    /// <summary>
    /// The nearest neighbour on each side, as indices into <paramref name="sideOffsets"/> (−1 for none). An
    /// offset of 0 or less is on the left (an obstacle dead ahead counts as a left neighbour), above 0 on the
    /// right; the smallest absolute offset wins, and of equals the first.
    /// </summary>
    public static void FindNeighbours(ReadOnlySpan<float> sideOffsets, out int left, out int right)
    {
        left = -1;
        right = -1;
        float leftDistance = float.PositiveInfinity;
        float rightDistance = float.PositiveInfinity;
        for (int i = 0; i < sideOffsets.Length; i++)
        {
            float offset = sideOffsets[i];
            float distance = MathF.Abs(offset);
            if (offset <= 0f)
            {
                if (distance < leftDistance)
                {
                    leftDistance = distance;
                    left = i;
                }
            }
            else if (distance < rightDistance)
            {
                rightDistance = distance;
                right = i;
            }
        }
    }

    /// <summary>
    /// A world x bound turned into the normalized sideways position (0 = left edge, 1 = right edge) of a
    /// road of half width <paramref name="roadHalfWidth"/> centred on x = 0, clamped to 0..1.
    /// </summary>
    public static float ToNormalized(float worldX, float roadHalfWidth)
        => roadHalfWidth > 0f ? MathUtil.Clamp01((worldX + roadHalfWidth) / (2f * roadHalfWidth)) : 0.5f;

    /// <summary>
    /// <paramref name="horzPos"/> kept between the left bound (the left neighbour's bounds maximum x +
    /// <see cref="Gap"/>, or the road's left edge) and the right bound (the right neighbour's bounds minimum
    /// x − <see cref="Gap"/>, or the right edge). When the two bounds cross, a target below the left one goes
    /// to the left one, else one above the right one goes to the right one.
    /// </summary>
    /// <param name="leftBoundsMaxX">World maximum x of the left neighbour's bounds; null when there is none.</param>
    /// <param name="rightBoundsMinX">World minimum x of the right neighbour's bounds; null when there is none.</param>
    public static float Limit(float horzPos, float? leftBoundsMaxX, float? rightBoundsMinX, float roadHalfWidth)
    {
        float left = ToNormalized(leftBoundsMaxX is { } l ? l + Gap : -roadHalfWidth, roadHalfWidth);
        float right = ToNormalized(rightBoundsMinX is { } r ? r - Gap : roadHalfWidth, roadHalfWidth);
        if (horzPos < left) return left;
        if (horzPos > right) return right;
        return horzPos;
    }

    /// <summary>
    /// The sideways span of world <paramref name="bounds"/> measured along <paramref name="across"/> (a unit
    /// vector across the track) from <paramref name="origin"/> (a point on the centre line). For a track
    /// along the world's z axis centred on x = 0 this is the bounds' minimum and maximum x. A box turned
    /// against the track is measured by its axis-aligned bounds, so it keeps a little more room than its shape.
    /// </summary>
    public static void SidewaysRange(in Bounds bounds, Vector3 origin, Vector3 across, out float min, out float max)
    {
        float centre = Vector3.Dot(bounds.Center - origin, across);
        var e = bounds.Extents;
        float reach = MathF.Abs(e.X * across.X) + MathF.Abs(e.Y * across.Y) + MathF.Abs(e.Z * across.Z);
        min = centre - reach;
        max = centre + reach;
    }
}
