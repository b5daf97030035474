using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>A component the ragdoll switches with its mode, and the enabled flag it takes while the ragdoll is active.</summary>
public sealed class ToggleableBehaviors
{
    /// <summary>The component to switch (a behaviour, the animator, a renderer...).</summary>
    public Behaviour? behavior;

    /// <summary>Its enabled flag in ragdoll mode; it takes the opposite while animated.</summary>
    public bool state;

    public ToggleableBehaviors()
    {
    }

    public ToggleableBehaviors(Behaviour behavior, bool state)
    {
        this.behavior = behavior;
        this.state = state;
    }
}
