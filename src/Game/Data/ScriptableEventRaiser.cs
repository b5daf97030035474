using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>Raises an event asset; the target of authored wiring such as a button click or an animation event.</summary>
public class ScriptableEventRaiser : Behaviour
{
    public ParameterlessGameEvent? gameEvent;

    /// <summary>Raises <see cref="gameEvent"/>; nothing when none is set.</summary>
    public void RaiseEvent() => gameEvent?.Raise();
}
