using CoinTower.Game.Data;
using CoinTower.Game.UI;

namespace CoinTower.Content.World;

/// <summary>The shared variables the persistent scene's parts read and write, made once per game.</summary>
public sealed class GameVariables
{
    public ScreenVariables Screens { get; } = new();
    public IntVariable LevelIndex => Screens.levelIndex;
    public FloatVariable LevelProgress => Screens.levelProgress;
    public IntVariable CoinTotal => Screens.coinTotal;
    public IntVariable CoinsCarried => Screens.coinsCarried;
    public IntVariable AtFinish => Screens.atFinish;
    public FloatVariable Distance { get; } = new() { Name = "Distance travelled" };
    public FloatVariable ForwardSpeed { get; } = new() { Name = "Forward speed", value = 7.5f };
    public FloatVariable MouseSensitivity { get; } = new() { Name = "Mouse sensitivity", value = 0.006f };
    public IntVariable StairsClimbed { get; } = new() { Name = "Stairs climbed" };
    public BoolVariable AnimatedDeath { get; } = new() { Name = "Animated death" };
}
