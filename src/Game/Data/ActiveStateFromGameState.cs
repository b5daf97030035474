using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// Shows its own object exactly in the game states of <see cref="activeState"/> and tells listeners after
/// every state change whether it is now shown (the failure cameras listen). It stays subscribed while its
/// object is hidden, so it can show it again; its object must be active when the scene starts, for its
/// creation callback to queue the subscription on the state machine's initialisation.
/// </summary>
public class ActiveStateFromGameState : Behaviour
{
    /// <summary>The states in which the object is active.</summary>
    public GameState activeState;

    private bool _subscribed;

    /// <summary>Raised after every state change with the object's own active flag; created empty (no listeners).</summary>
    public event Action<bool>? ActiveStateChangedEvent;

    protected override void Awake() => Manager<GameStateManagerBase>.ExecuteAfterInitialization(Subscribe);

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        GameStateManagerBase.GameStateChangedEvent -= OnGameStateChanged;
        _subscribed = false;
    }

    private void Subscribe()
    {
        // Queued on creation: an object destroyed before the state machine started stays out.
        if (IsDestroyed || _subscribed) return;
        GameStateManagerBase.GameStateChangedEvent += OnGameStateChanged;
        _subscribed = true;
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        GameObject.SetActive(activeState.Contains(change.New));
        ActiveStateChangedEvent?.Invoke(GameObject.ActiveSelf);
    }
}
