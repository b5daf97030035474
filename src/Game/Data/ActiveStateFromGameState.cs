using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// Shows its own object exactly in the game states of <see cref="GameStateBinder.activeState"/> and tells
/// listeners after every state change whether it is now shown (the failure cameras listen). It stays
/// subscribed while its object is hidden, so it can show it again; its object must be active when the scene
/// starts, for its creation callback to queue the subscription on the state machine's initialisation.
/// </summary>
public class ActiveStateFromGameState : GameStateBinder
{
    /// <summary>Raised after every state change with the object's own active flag; created empty (no listeners).</summary>
    public event Action<bool>? ActiveStateChangedEvent;

    protected override void OnGameStateChanged(GameStateChange change)
    {
        GameObject.SetActive(EntersActiveState(change));
        ActiveStateChangedEvent?.Invoke(GameObject.ActiveSelf);
    }
}
