using System.Numerics;

namespace CoinTower.Plugins.Cameras;

/// <summary>
/// Where a camera is and what it shows: world position, world rotation (looking along its +Z) and the
/// vertical field of view in degrees. Camera views produce one per frame; the director blends two of them.
/// </summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>
    /// The state a fraction <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="from"/> to
    /// <paramref name="to"/>: positions and fields of view linearly, rotations along the shorter arc.
    /// </summary>
    public static CameraState Lerp(CameraState from, CameraState to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState(
            Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
    }
}
