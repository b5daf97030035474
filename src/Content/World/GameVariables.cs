using CoinTower.Game.Data;
using CoinTower.Game.UI;

namespace CoinTower.Content.World;

/// <summary>
/// The one place that makes the persistent scene's shared variables, once per game, and hands them out: each
/// to the system that changes it (named on each below) and to the screens, binders, cameras and effects that
/// only read it. The screens get theirs as <see cref="Screens"/>.
/// </summary>
public sealed class GameVariables
{
    public GameVariables()
        => Screens = new ScreenVariables(LevelIndex, LevelProgress, CoinTotal, CoinsCarried, AtFinish, Multiplier);

    /// <summary>The player's level index; changed by the level manager (stored under "LevelIndex").</summary>
    public IntVariable LevelIndex { get; } = new() { Name = "Level index" };

    /// <summary>Progress through the level, 0..1; changed by the level progress.</summary>
    public FloatVariable LevelProgress { get; } = new() { Name = "Level progress" };

    /// <summary>Coins owned across levels; changed by the coin accounting.</summary>
    public IntVariable CoinTotal { get; } = new() { Name = "Coin total" };

    /// <summary>Coins the column carries now; changed by the coin stack.</summary>
    public IntVariable CoinsCarried { get; } = new() { Name = "Coins carried" };

    /// <summary>Coins carried across the finish line; changed by the coin accounting.</summary>
    public IntVariable AtFinish { get; } = new() { Name = "Coins at finish" };

    /// <summary>The level's multiplier for screens without a coin accounting; the shipped scene's tally reads the accounting instead, so nothing changes it.</summary>
    public IntVariable Multiplier { get; } = new() { Name = "Level multiplier", value = 1 };

    /// <summary>Metres run along the track; changed by the player movement.</summary>
    public FloatVariable Distance { get; } = new() { Name = "Distance travelled" };

    /// <summary>The runner's forward speed, m/s; set here, read by the player movement.</summary>
    public FloatVariable ForwardSpeed { get; } = new() { Name = "Forward speed", value = 7.5f };

    /// <summary>Steering per reference pixel dragged (a drag measured against the canvas's 1080-wide reference); set here, read by the steering.</summary>
    public FloatVariable MouseSensitivity { get; } = new() { Name = "Mouse sensitivity", value = 0.006f };

    /// <summary>Stair steps climbed in this level; changed by the stairs counter.</summary>
    public IntVariable StairsClimbed { get; } = new() { Name = "Stairs climbed" };

    /// <summary>Whether the run ended in the animated death; changed by the lose condition, read by the level-failed cameras.</summary>
    public BoolVariable AnimatedDeath { get; } = new() { Name = "Animated death" };

    /// <summary>The variables the screens read, the same objects as above.</summary>
    public ScreenVariables Screens { get; }
}
