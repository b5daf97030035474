namespace CoinTower.Plugins.Cameras;

/// <summary>
/// Frame-rate independent smoothing: how much of a remaining distance to cover this frame so that 99 % of
/// it is covered after the damping time, whatever the frame rate.
/// </summary>
public static class Damper
{
    // ln(100): after dampTime seconds the residual is 1 %.
    private const float LogResidual = 4.6051702f;

    /// <summary>
    /// The part of <paramref name="amount"/> to apply over <paramref name="deltaTime"/> seconds with a damping
    /// time of <paramref name="dampTime"/> seconds. A damping time of 0 (or less) covers it all at once; a
    /// frame of no time covers nothing.
    /// </summary>
    public static float Damp(float amount, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f) return amount;
        if (deltaTime <= 0f) return 0f;
        return amount * (1f - MathF.Exp(-LogResidual * deltaTime / dampTime));
    }
}
