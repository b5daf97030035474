using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// Runs <see cref="StateChangedCallback"/> on every change into a state of <see cref="GameStateBinder.activeState"/>,
/// also when the previous state was in the mask too and when a state is announced again.
/// </summary>
public class EventFromGameState : GameStateBinder
{
    public CallbackList StateChangedCallback = new();

    protected override void OnGameStateChanged(GameStateChange change)
    {
        if (EntersActiveState(change)) StateChangedCallback.Invoke();
    }
}
