using CoinTower.Game.Data;

namespace CoinTower.Game.UI;

/// <summary>
/// The shared variables the screens show. The level index and the level progress are the level manager's and
/// the level progress's; the coin total, the coins carried, the coins at the finish and the multiplier are the
/// coin accounting's. Any left unset are made here, so the screens can be built and looked at on their own.
/// </summary>
public sealed class ScreenVariables
{
    /// <summary>The player's level index, 0-based (shown from 1).</summary>
    public IntVariable levelIndex = new() { Name = "Level index" };

    /// <summary>Progress through the current level, 0..1.</summary>
    public FloatVariable levelProgress = new() { Name = "Level progress" };

    /// <summary>Coins owned across levels.</summary>
    public IntVariable coinTotal = new() { Name = "Coin total" };

    /// <summary>Coins the player carries now.</summary>
    public IntVariable coinsCarried = new() { Name = "Coins carried" };

    /// <summary>Coins carried across the finish line.</summary>
    public IntVariable atFinish = new() { Name = "Coins at finish" };

    /// <summary>Multiplier of the highest stair step climbed in the last completed level; read only when the scene has no coin accounting.</summary>
    public IntVariable multiplier = new() { Name = "Level multiplier", value = 1 };
}
