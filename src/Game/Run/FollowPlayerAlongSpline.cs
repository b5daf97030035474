using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>
/// Keeps its object on the track's centre line at the player's distance, turned like the track. It listens
/// from its start until it is destroyed.
/// </summary>
public class FollowPlayerAlongSpline : Behaviour
{
    /// <summary>The player movement to follow.</summary>
    public PlayerMovement? playerMovemenet;

    protected override void Start()
    {
        if (playerMovemenet is not null) playerMovemenet.OnAfterUpdate += MyUpdate;
    }

    // A follower that goes before the player (with its level, say) must not be moved after it is gone.
    protected override void OnDestroy()
    {
        if (playerMovemenet is not null) playerMovemenet.OnAfterUpdate -= MyUpdate;
    }

    /// <summary>Copies a path sample onto this object's world position and rotation.</summary>
    public void MyUpdate(Vector3 pos, Quaternion rot) => Transform.SetPositionAndRotation(pos, rot);
}
