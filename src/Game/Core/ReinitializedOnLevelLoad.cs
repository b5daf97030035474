using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Core;

/// <summary>
/// Base of components that outlive a level and must return to their starting condition whenever a new level
/// is loaded. A component is registered with the <see cref="ReinitializationManager"/> from its creation to
/// its destruction; a derived component that overrides <see cref="Awake"/> calls the base first.
/// </summary>
public abstract class ReinitializedOnLevelLoad : Behaviour
{
    /// <summary>Returns this component to its starting condition for the new level. Creates and destroys no registrant.</summary>
    public abstract void Initialize();

    /// <summary>Registers with the manager's instance, if there is one.</summary>
    public void Register() => ReinitializationManager.Instance?.Register(this);

    /// <summary>Unregisters from the manager's instance, if there is one.</summary>
    public void Unregister() => ReinitializationManager.Instance?.Unregister(this);

    protected override void Awake() => Register();

    protected override void OnDestroy() => Unregister();
}
