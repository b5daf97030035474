using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Feedback;

/// <summary>Which haptic pattern each moment of the game plays; every moment plays <see cref="HapticType.MediumImpact"/> unless authored otherwise.</summary>
public class VibroSettings : DataAsset
{
    /// <summary>A coin pick-up operation.</summary>
    public HapticType collectable = HapticType.MediumImpact;

    /// <summary>A multiplier operation that raised the coin count.</summary>
    public HapticType goodMultiplier = HapticType.MediumImpact;

    /// <summary>A multiplier operation that lowered the coin count.</summary>
    public HapticType badMultiplier = HapticType.MediumImpact;

    /// <summary>A multiplier operation that left the coin count unchanged.</summary>
    public HapticType noEffectMultiplier = HapticType.MediumImpact;

    /// <summary>Coins knocked off during the run.</summary>
    public HapticType obstacle = HapticType.MediumImpact;

    /// <summary>The player reached the finish.</summary>
    public HapticType finishLine = HapticType.MediumImpact;

    /// <summary>Coins taken by a finish stair.</summary>
    public HapticType finishStairs = HapticType.MediumImpact;

    /// <summary>The level became complete.</summary>
    public HapticType levelComplete = HapticType.MediumImpact;

    /// <summary>The level failed.</summary>
    public HapticType levelFailed = HapticType.MediumImpact;

    /// <summary>A UI button or the sound toggle was pressed.</summary>
    public HapticType uiButtonPress = HapticType.MediumImpact;
}
