using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Data;

/// <summary>
/// On every state change walks <see cref="settings"/> in order and writes the value of every row whose mask
/// contains the new state, so the last matching row's value remains. It subscribes on creation (Awake),
/// without waiting for the state machine, and unsubscribes when destroyed.
/// </summary>
public class FloatVariableFromGameState : Behaviour
{
    public FloatVariable? variable;
    public List<ValueFromState> settings = new();

    protected override void Awake() => GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);

    protected override void OnDestroy() => GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);

    private void OnGameStateChanged(GameStateChange change)
    {
        if (variable is null) return;
        for (int i = 0; i < settings.Count; i++)
            if (settings[i].gameState.Contains(change.New)) variable.Value = settings[i].value;
    }
}
