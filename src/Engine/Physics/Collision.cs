using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Physics;

/// <summary>
/// What a behaviour learns about a contact that began or ended: the other collider and, for a contact
/// that began, where and how hard. The world reuses one instance for every callback, so keep the values,
/// not the object, past the callback.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The rigid body the other collider is attached to; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>A world point of the contact (when it began; zero for a contact that ended).</summary>
    public Vector3 Point { get; private set; }

    /// <summary>Unit contact normal, pointing from the other collider towards this one (zero for a contact that ended).</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>Velocity of the other side relative to this one when the contact began, in m/s.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
