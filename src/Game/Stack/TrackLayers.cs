using CoinTower.Engine.Physics;

namespace CoinTower.Game.Stack;

/// <summary>
/// The physics layers the coin stack and the track objects use: obstacles across the road (walls, blocks,
/// bars: found by the stack's sensor only, so they knock coins off without squeezing the runner aside),
/// posts the runner steers round (found by the stack's sensor and by the player's side sensor, so they also
/// stop the sideways offset), the finish stairs (found by the stack's sensor only, so a step under the
/// player never limits its steering), the player's body (which sets off the pick-up, gate and finish
/// triggers), the triggers themselves and the falling coins (which tumble on the road and obstacles but
/// never hit the player or each other; marked for looks only, since no rule reads where they go).
/// </summary>
public sealed record TrackLayers(int Obstacles = 8, int Player = 10, int Triggers = 11, int FallingCoins = 12, int Stairs = 13, int SideObstacles = 14)
{
    /// <summary>What the coin stack's sensor looks for: obstacles, posts and stairs.</summary>
    public LayerMask StackSensorMask => new(LayerMask.Of(Obstacles).Value | LayerMask.Of(SideObstacles).Value | LayerMask.Of(Stairs).Value);

    /// <summary>What the player's side sensor looks for: only the posts that stand beside the runner.</summary>
    public LayerMask SideSensorMask => LayerMask.Of(SideObstacles);

    /// <summary>The layers the game uses unless its content says otherwise.</summary>
    public static TrackLayers Default { get; } = new();

    /// <summary>Names the layers and sets which of them collide, for this session.</summary>
    public void Configure()
    {
        PhysicsLayers.SetName(Obstacles, "Obstacles");
        PhysicsLayers.SetName(SideObstacles, "Side obstacles");
        PhysicsLayers.SetName(Player, "Player");
        PhysicsLayers.SetName(Triggers, "Track triggers");
        PhysicsLayers.SetName(FallingCoins, "Falling coins");
        PhysicsLayers.SetName(Stairs, "Stairs");
        PhysicsLayers.SetCollision(FallingCoins, Player, false);
        PhysicsLayers.SetCollision(FallingCoins, FallingCoins, false);
        PhysicsLayers.SetCollision(FallingCoins, Triggers, false);
        PhysicsLayers.SetForLooksOnly(FallingCoins, true);
    }
}
