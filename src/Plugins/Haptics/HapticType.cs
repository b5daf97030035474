namespace CoinTower.Plugins.Haptics;

/// <summary>The predefined haptic patterns, with the 32-bit values the game's settings data stores.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}
