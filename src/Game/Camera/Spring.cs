using System.Numerics;
using CoinTower.Engine.Timing;
using CoinTower.Engine.Extensions;

namespace CoinTower.Game.Camera;

/// <summary>
/// A one-dimensional roll (−1..1) that builds up while its owner keeps moving in a steady direction and,
/// once the movement stops, swings back and forth with a cosine whose amplitude falls linearly to 0. Steps
/// use the frame time step in seconds; the build-up counts the distance moved, so it is the same at every frame
/// rate. A plain record, copied with its owner.
/// </summary>
public sealed class Spring
{
    /// <summary>How fast roll builds while charging.</summary>
    public float accumulateSpeed;

    /// <summary>Angular frequency of the swing, radians per second.</summary>
    public float wobbleSpeed;

    /// <summary>How fast the swing amplitude falls, per second.</summary>
    public float calmDownSpeed;

    /// <summary>Scale of the resulting offset (a distance for <see cref="FakeBobbing"/>).</summary>
    public float maxAngle;

    /// <summary>Current swing amplitude, 0..1.</summary>
    public float spring;

    /// <summary>Seconds since release.</summary>
    public float t;

    /// <summary>Unit direction of the previous charging step.</summary>
    public Vector3 lastDir;

    public Spring()
    {
        accumulateSpeed = 3f;
        wobbleSpeed = 12f;
        calmDownSpeed = 1f;
        maxAngle = 5f;
        spring = 0f;
        t = 0f;
        lastDir = Vector3.Zero;
    }

    /// <summary>Drops the swing amplitude to 0.</summary>
    public void Reset() => spring = 0f;

    /// <summary>
    /// One charging step from <paramref name="lastPos"/> to <paramref name="currentPos"/>: roll grows by the
    /// distance moved along the previous step's direction (shrinks when reversing), scaled by the tuned
    /// 1/60 s step and <see cref="accumulateSpeed"/>, kept within −1..1; the amplitude becomes |roll|. The
    /// distance of a frame already grows with the frame's time, so it is not multiplied by it again.
    /// </summary>
    public void WhileBeingCharged(Vector3 currentPos, Vector3 lastPos, ref float roll)
    {
        var delta = currentPos - lastPos;
        float distance = delta.Length();
        var dir = distance > 1e-5f ? delta / distance : Vector3.Zero;
        roll += Vector3.Dot(dir, lastDir) * distance * FrameBlend.ReferenceStep * accumulateSpeed;
        roll = Math.Clamp(roll, -1f, 1f);
        lastDir = dir;
        spring = MathF.Abs(roll);
    }

    /// <summary>Starts the swing's clock.</summary>
    public void OnRelease() => t = 0f;

    /// <summary>One released step: roll := cos(t × <see cref="wobbleSpeed"/>) × amplitude, then the amplitude falls by the time step × <see cref="calmDownSpeed"/>.</summary>
    public void WhileReleased(ref float roll)
    {
        float dt = Time.Delta;
        t += dt;
        roll = MathF.Cos(t * wobbleSpeed) * spring;
        spring = Math.Clamp(spring - dt * calmDownSpeed, 0f, 1f);
    }
}
