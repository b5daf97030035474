using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Stack;

/// <summary>How the character is thrown when an obstacle takes its last coin: a push on the ragdoll near the top coin.</summary>
public sealed class PlayerDeath
{
    /// <summary>The character's ragdoll.</summary>
    public RagdollManager? ragdollManager;

    /// <summary>Where the ragdoll is hit, in the top coin's local space.</summary>
    public Vector3 point;

    /// <summary>The hit's force, newtons, in the player's local space.</summary>
    public Vector3 force;

    /// <summary>Radius around the hit point within which limbs are pushed, world units.</summary>
    public float radius;

    /// <summary>Switches the ragdoll on and pushes it at the top coin's <see cref="point"/> with <see cref="force"/> turned by <paramref name="transform"/>.</summary>
    public void Die(Transform transform, Transform topmostCoin)
    {
        var hitPoint = topmostCoin.TransformPoint(point);
        var hitForce = transform.TransformDirection(force);
        ragdollManager?.SetActive(true, (hitPoint, hitForce, radius));
    }

    /// <summary>Back to the animated character.</summary>
    public void Initialize() => ragdollManager?.SetActive(false);
}
