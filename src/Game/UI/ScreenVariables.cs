using CoinTower.Game.Data;

namespace CoinTower.Game.UI;

/// <summary>
/// The shared variables the screens show. The screens and their binders only read them; each is changed by
/// the system that owns it: the level index by the level manager, the level progress by the level progress,
/// the coins carried by the coin stack, the coin total and the coins at the finish by the coin accounting.
/// The game hands in the owners' variables (the world's <c>GameVariables</c> makes them all); any not handed
/// in are made here, belonging to nobody, so the screens can be built and looked at on their own.
/// </summary>
public sealed class ScreenVariables
{
    public ScreenVariables(
        IntVariable? levelIndex = null,
        FloatVariable? levelProgress = null,
        IntVariable? coinTotal = null,
        IntVariable? coinsCarried = null,
        IntVariable? atFinish = null,
        IntVariable? multiplier = null)
    {
        this.levelIndex = levelIndex ?? new IntVariable { Name = "Level index" };
        this.levelProgress = levelProgress ?? new FloatVariable { Name = "Level progress" };
        this.coinTotal = coinTotal ?? new IntVariable { Name = "Coin total" };
        this.coinsCarried = coinsCarried ?? new IntVariable { Name = "Coins carried" };
        this.atFinish = atFinish ?? new IntVariable { Name = "Coins at finish" };
        this.multiplier = multiplier ?? new IntVariable { Name = "Level multiplier", value = 1 };
    }

    /// <summary>The player's level index, 0-based (shown from 1); the level manager's.</summary>
    public readonly IntVariable levelIndex;

    /// <summary>Progress through the current level, 0..1; the level progress's.</summary>
    public readonly FloatVariable levelProgress;

    /// <summary>Coins owned across levels; the coin accounting's.</summary>
    public readonly IntVariable coinTotal;

    /// <summary>Coins the player carries now; the coin stack's.</summary>
    public readonly IntVariable coinsCarried;

    /// <summary>Coins carried across the finish line; the coin accounting's.</summary>
    public readonly IntVariable atFinish;

    /// <summary>Multiplier of the highest stair step climbed in the last completed level; read only when the scene has no coin accounting.</summary>
    public readonly IntVariable multiplier;
}
