using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// A pick-up on the track (a coin or a bundle of coins): touching it hides it and announces its operation,
/// which the coin stack applies. Single use: it stays hidden until its level is built again.
/// </summary>
public class Collectable : Operation
{
    /// <summary>Particle burst played where the pick-up was; may be empty.</summary>
    public GameObject? particlesTemplate;

    /// <summary>Raised with the pick-up when it is collected.</summary>
    public static StaticEvent<Operation> CollectedEvent { get; } = new();

    /// <summary>The entry point the pick-up's trigger calls when the player touches it.</summary>
    public void OnCollected()
    {
        GameObject.SetActive(false);
        CollectedEvent.Raise(this);
    }

    /// <summary>A burst from the pools for 2 seconds at the pick-up's place.</summary>
    public override void DoParticles((int before, int after) info)
    {
        if (particlesTemplate is null) return;
        ObjectPoolsManager.Instance?.SpawnBurst(particlesTemplate, Transform.Position, 2f);
    }
}
