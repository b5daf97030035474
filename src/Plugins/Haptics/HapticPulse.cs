namespace CoinTower.Plugins.Haptics;

/// <summary>
/// One thump of a haptic pattern: it begins <see cref="Start"/> seconds after the pattern and lasts about
/// <see cref="Duration"/> seconds, at <see cref="Strength"/> (0..1) and a base pitch of
/// <see cref="Frequency"/> hertz (low, so it is felt more than heard).
/// </summary>
public readonly record struct HapticPulse(float Start, float Duration, float Strength, float Frequency);
