using CoinTower.Engine;

namespace CoinTower.Engine.Extensions;

/// <summary>
/// Blends and build-ups tuned at 60 frames per second, kept the same at any frame rate. A blend written as
/// "move rate × frame time of the way" compounds differently at 30 and 144 frames per second; these give the
/// share that does as much per second as the tuned one did at 60, and exactly the tuned share at 1/60 s.
/// </summary>
public static class FrameBlend
{
    /// <summary>The frame the game's feel was tuned at, seconds (60 frames per second).</summary>
    public const float ReferenceStep = 1f / 60f;

    /// <summary>
    /// Share of the way (0..1) to move in a frame of <paramref name="delta"/> seconds, for a blend tuned as
    /// <paramref name="ratePerSecond"/> × frame time at 60 frames per second. Zero for a frame with no time.
    /// </summary>
    public static float Share(float ratePerSecond, float delta)
    {
        if (!(delta > 0f)) return 0f;
        // At the tuned step the share is the tuned product itself, bit for bit.
        if (delta == ReferenceStep) return MathUtil.Clamp01(ratePerSecond * delta);
        float tuned = ratePerSecond * ReferenceStep;
        if (!(tuned < 1f)) return 1f;
        if (!(tuned > 0f)) return 0f;
        return 1f - MathF.Pow(1f - tuned, delta / ReferenceStep);
    }
}
