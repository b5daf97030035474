using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// A behaviour that does something on every game state change, with <see cref="activeState"/> as the states
/// it cares about. It subscribes once the state machine has initialised (queued by its creation callback, so
/// its object must be active when the scene starts) and stays subscribed, even while its object is hidden or
/// it is disabled, until it is destroyed.
/// </summary>
public abstract class GameStateBinder : Behaviour
{
    /// <summary>The states this binder reacts to.</summary>
    public GameState activeState;

    private bool _subscribed;

    protected override void Awake() => Manager<GameStateManagerBase>.ExecuteAfterInitialization(Subscribe);

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        _subscribed = false;
    }

    /// <summary>Called on every state change after the state machine started, while this binder lives.</summary>
    protected abstract void OnGameStateChanged(GameStateChange change);

    /// <summary>Whether <paramref name="change"/> goes into one of the states of <see cref="activeState"/>.</summary>
    protected bool EntersActiveState(GameStateChange change) => activeState.Contains(change.New);

    private void Subscribe()
    {
        // Queued on creation: an object destroyed before the state machine started stays out.
        if (IsDestroyed || _subscribed) return;
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        _subscribed = true;
    }
}
