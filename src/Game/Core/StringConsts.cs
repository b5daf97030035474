namespace CoinTower.Game.Core;

/// <summary>
/// Names of the keys the game keeps in the settings store. The first three and <see cref="SoundsEnabledKey"/>
/// (the sound setting, stored like the vibration one) are read and written; the others are reserved names
/// that nothing uses.
/// </summary>
public static class StringConsts
{
    /// <summary>The player's level index (int).</summary>
    public const string LevelIndexKey = "LevelIndex";

    /// <summary>The vibration setting: 1 on, 0 off; on when absent.</summary>
    public const string VibrationEnabledKey = "VibroEnabled";

    /// <summary>Total coins collected (int).</summary>
    public const string CollectablesCount = "CollectablesCount";

    /// <summary>The sound setting: 1 on, 0 off; on when absent.</summary>
    public const string SoundsEnabledKey = "SoundsEnabledKey";
    public const string TutorialComplete = "TutorialComplete";
    public const string SessionScoreKey = "SessionScoreKey";
    public const string BestScoreKey = "BestScore";
    public const string ShopProposalCooldown = "ShopProposalCooldown";
}
