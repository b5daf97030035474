using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>Answers an event asset with an authored callback list, while it is enabled.</summary>
public class ParameterlessGameEventListener : Behaviour
{
    /// <summary>The event listened to.</summary>
    public ParameterlessGameEvent? Event;

    /// <summary>What runs when the event is raised.</summary>
    public CallbackList Response = new();

    /// <summary>Runs <see cref="Response"/>, as a raise of the event does.</summary>
    public void OnEventRaised() => Response.Invoke();

    protected override void OnEnable() => Event?.RegisterListener(this);

    protected override void OnDisable() => Event?.UnregisterListener(this);
}
