using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>On every state change enables the listed behaviours, then the listed colliders, exactly in the states of <see cref="activeState"/>.</summary>
public class EnabledStateFromGameState : Behaviour
{
    public GameState activeState;
    public List<Behaviour> behaviours = new();
    public List<Collider> colliders = new();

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
        bool on = activeState.Contains(change.New);
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].Enabled = on;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = on;
    }
}
