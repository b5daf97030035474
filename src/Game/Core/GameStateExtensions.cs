namespace CoinTower.Game.Core;

/// <summary>Mask tests on <see cref="GameState"/>.</summary>
public static class GameStateExtensions
{
    /// <summary>True when <paramref name="mask"/> contains <paramref name="state"/>: (mask AND state) == state. Every mask contains <see cref="GameState.None"/>.</summary>
    public static bool Contains(this GameState mask, GameState state) => (mask & state) == state;
}
