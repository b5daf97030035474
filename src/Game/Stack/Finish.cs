using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.Stack;

/// <summary>The finish line of a level: where it lies along the track, and the announcement that the player crossed it.</summary>
public class Finish : Behaviour
{
    /// <summary>Distance of the finish line along the level's track, in world units.</summary>
    public float distanceAlongPath;

    /// <summary>Raised when the player crosses the finish line; starts holding a callback that does nothing.</summary>
    public static event Action PlayerReachedFinishEvent = Nothing;

    /// <summary>The entry point the finish line's trigger calls when the player runs into it.</summary>
    public void OnCollisionWithPlayer() => PlayerReachedFinishEvent();

    private static void Nothing()
    {
    }

    [ResetOnNewSession]
    private static void ResetEvents() => PlayerReachedFinishEvent = Nothing;
}
