using CoinTower.Engine.Session;

namespace CoinTower.Game.Run;

/// <summary>
/// The keyboard's part in steering, as a desktop player expects it: the left and right arrows (and A and
/// D) steer like a steady drag. The window host writes <see cref="Axis"/> once per frame before the frame
/// runs; <see cref="ScreenSpaceMouseMove"/> reads it.
/// </summary>
public static class SteeringKeys
{
    /// <summary>−1 while only a left key is held, +1 while only a right key is held, 0 otherwise.</summary>
    public static float Axis { get; set; }

    /// <summary>The axis for the keys held now; holding both sides cancels out.</summary>
    public static float FromKeys(bool left, bool right) => (right ? 1f : 0f) - (left ? 1f : 0f);

    [ResetOnNewSession]
    private static void Reset() => Axis = 0f;
}
