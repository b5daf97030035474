using CoinTower.Engine.Physics;

namespace CoinTower.Engine.Extensions;

/// <summary>Layer-mask tests as the game's tools make them.</summary>
public static class LayerMaskExtensions
{
    /// <summary>
    /// (mask AND (1 &lt;&lt; (layer mod 32))) read as a signed 32-bit integer is greater than 0. Layer 31 is the
    /// sign bit, so it is never included; layers 32 and above test layer mod 32. (The engine's own
    /// <see cref="LayerMask.Contains"/> holds layer 31 and no layer outside 0..31.)
    /// </summary>
    public static bool Includes(this LayerMask mask, int layer) => (mask.Value & (1 << (layer % 32))) > 0;
}
