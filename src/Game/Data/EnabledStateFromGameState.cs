using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// On every state change enables the listed behaviours, then the listed colliders, exactly in the states of
/// <see cref="GameStateBinder.activeState"/>.
/// </summary>
public class EnabledStateFromGameState : GameStateBinder
{
    public List<Behaviour> behaviours = new();
    public List<Collider> colliders = new();

    protected override void OnGameStateChanged(GameStateChange change)
    {
        bool on = EntersActiveState(change);
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].Enabled = on;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = on;
    }
}
