using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>One row of <see cref="FloatVariableFromGameState"/>: in the states of <see cref="gameState"/>, write <see cref="value"/>.</summary>
public sealed class ValueFromState
{
    public GameState gameState;
    public float value;

    public ValueFromState()
    {
    }

    public ValueFromState(GameState gameState, float value)
    {
        this.gameState = gameState;
        this.value = value;
    }
}
