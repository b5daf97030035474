using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// Runs <see cref="StateChangedCallback"/> on every change into a state of <see cref="activeState"/>, also when
/// the previous state was in the mask too and when a state is announced again.
/// </summary>
public class EventFromGameState : Behaviour
{
    public GameState activeState;
    public CallbackList StateChangedCallback = new();

    private bool _subscribed;

    protected override void Awake() => Manager<GameStateManagerBase>.ExecuteAfterInitialization(Subscribe);

    protected override void OnDestroy()
    {
        if (_subscribed) GameStateManagerBase.GameStateChangedEvent -= OnGameStateChanged;
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_subscribed || IsDestroyed) return;
        GameStateManagerBase.GameStateChangedEvent += OnGameStateChanged;
        _subscribed = true;
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (activeState.Contains(change.New)) StateChangedCallback.Invoke();
    }
}
