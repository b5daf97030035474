namespace CoinTower.Game.Core;

/// <summary>One announced change of the game state: the state before it and the state after it.</summary>
public readonly record struct GameStateChange(GameState Previous, GameState New);
