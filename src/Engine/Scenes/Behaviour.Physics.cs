using CoinTower.Engine.Physics;

namespace CoinTower.Engine.Scenes;

public abstract partial class Behaviour
{
    /// <summary>
    /// Called after a physics step when a trigger and another collider started overlapping, on the enabled
    /// behaviours of both colliders' objects (and of the rigid body's object when that is a parent).
    /// <paramref name="other"/> is the other side's collider. Called once per overlap, however long it lasts.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after a physics step when an overlap reported by <see cref="OnTriggerEnter"/> ended (a collider moved apart, was disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Called after a physics step when two solid colliders started touching and at least one of them is
    /// simulated, on the behaviours of both sides. The <paramref name="collision"/> object is reused: read it
    /// during the call.
    /// </summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called after a physics step when a contact reported by <see cref="OnCollisionEnter"/> ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void InvokeOnCollisionExit(Collision collision) => OnCollisionExit(collision);
}
