namespace CoinTower.Engine.Physics;

/// <summary>
/// The scene's physics. Each fixed step the scene first runs the physics-step callbacks, then calls
/// <see cref="Step"/>: kinematic bodies move to their transforms, the world steps, simulated bodies write
/// their pose back, and trigger and contact callbacks are raised.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scenes.Scene _scene;

    internal PhysicsWorld(Scenes.Scene scene) => _scene = scene;

    internal Scenes.Scene Scene => _scene;

    /// <summary>Advances the world by <paramref name="dt"/> seconds of game time.</summary>
    internal void Step(float dt)
    {
    }
}
