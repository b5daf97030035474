using CoinTower.Engine.Physics;

namespace CoinTower.Game.Stack;

/// <summary>
/// The physics layers the coin stack and the track objects use: obstacles (found by the stack's sensor and
/// by the player's side sensor), the finish stairs (found by the stack's sensor only, so a step under the
/// player never limits its steering), the player's body (which sets off the pick-up, gate and finish
/// triggers), the triggers themselves and the falling coins (which tumble on the road and obstacles but
/// never hit the player or each other).
/// </summary>
public sealed record TrackLayers(int Obstacles = 8, int Player = 10, int Triggers = 11, int FallingCoins = 12, int Stairs = 13)
{
    /// <summary>What the coin stack's sensor looks for: obstacles and stairs.</summary>
    public LayerMask StackSensorMask => new(LayerMask.Of(Obstacles).Value | LayerMask.Of(Stairs).Value);

    /// <summary>The layers the game uses unless its content says otherwise.</summary>
    public static TrackLayers Default { get; } = new();

    /// <summary>Names the layers and sets which of them collide, for this session.</summary>
    public void Configure()
    {
        PhysicsLayers.SetName(Obstacles, "Obstacles");
        PhysicsLayers.SetName(Player, "Player");
        PhysicsLayers.SetName(Triggers, "Track triggers");
        PhysicsLayers.SetName(FallingCoins, "Falling coins");
        PhysicsLayers.SetName(Stairs, "Stairs");
        PhysicsLayers.SetCollision(FallingCoins, Player, false);
        PhysicsLayers.SetCollision(FallingCoins, FallingCoins, false);
        PhysicsLayers.SetCollision(FallingCoins, Triggers, false);
    }
}
