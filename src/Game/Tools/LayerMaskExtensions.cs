namespace CoinTower.Game.Tools;

/// <summary>Layer-mask tests.</summary>
public static class LayerMaskExtensions
{
    /// <summary>
    /// (mask AND (1 &lt;&lt; (layer mod 32))) read as a signed 32-bit integer is greater than 0. Layer 31 is the
    /// sign bit, so it is never included; layers 32 and above test layer mod 32.
    /// </summary>
    public static bool Includes(this int mask, int layer) => (mask & (1 << (layer % 32))) > 0;
}
