namespace CoinTower.Game.Core;

/// <summary>
/// Names of the keys the game keeps in the settings store. Only the first three are read or written; the
/// others are reserved names that nothing uses (the sound setting, for one, is not stored).
/// </summary>
public static class StringConsts
{
    /// <summary>The player's level index (int).</summary>
    public const string LevelIndexKey = "LevelIndex";

    /// <summary>The vibration setting: 1 on, 0 off; on when absent.</summary>
    public const string VibrationEnabledKey = "VibroEnabled";

    /// <summary>Total coins collected (int).</summary>
    public const string CollectablesCount = "CollectablesCount";

    public const string SoundsEnabledKey = "SoundsEnabledKey";
    public const string TutorialComplete = "TutorialComplete";
    public const string SessionScoreKey = "SessionScoreKey";
    public const string BestScoreKey = "BestScore";
    public const string ShopProposalCooldown = "ShopProposalCooldown";
}
