namespace CoinTower.Game.Core;

/// <summary>
/// The game's state. The state machine holds exactly one value; masks combine values, and a mask contains
/// a state when (mask AND state) equals the state, so every mask contains <see cref="None"/>.
/// </summary>
[Flags]
public enum GameState
{
    None = 0,
    MainMenu = 1,
    Gameplay = 2,
    LevelFailed = 4,
    LevelComplete = 8,
    Shop = 16,
    Settings = 32,
    FinishGameplay = 64,
}
