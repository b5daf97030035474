using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinTower.Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders that are its shapes: a <see cref="Rigidbody"/>'s body, or the
/// static body of one collider that has no rigid body. A rigid body's one outlives its switching off,
/// parked, until the rigid body comes back or is destroyed. A static body listens to its transform
/// (<see cref="ITransformMoveListener"/>) so that it is looked at only when its transform moved.
/// </summary>
internal sealed class SimBody : ITransformMoveListener
{
    private readonly PhysicsWorld _world;

    public SimBody(PhysicsWorld world, JBody body, Transform frame, Rigidbody? component)
    {
        _world = world;
        Body = body;
        Frame = frame;
        Component = component;
        body.Tag = this;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
    }

    public JBody Body { get; }

    /// <summary>The physics world the body belongs to.</summary>
    public PhysicsWorld World => _world;

    /// <summary>The transform the body's pose comes from and goes back to.</summary>
    public Transform Frame { get; }

    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public Rigidbody? Component { get; }

    public readonly List<Collider> Colliders = new(1);

    /// <summary>Joints holding this body (made lazily: most bodies have none).</summary>
    public List<JointLink>? Links;

    /// <summary>Centre of mass in the frame's space (rotation only, no scale).</summary>
    public Vector3 CenterOfMass;

    /// <summary>The frame's transform version when the body last took or gave its pose.</summary>
    public int Version = -1;

    /// <summary>The frame's world scale the shapes were built for.</summary>
    public Vector3 Scale = Vector3.One;

    public int Index = -1;
    public int Depth;
    public bool Dirty;

    /// <summary>Out of the simulation: removed, or parked while its rigid body is switched off.</summary>
    public bool Removed;

    /// <summary>The Jitter2 body is removed (or about to be) and never comes back.</summary>
    public bool Freed;

    /// <summary>Back from parking and not yet stepped: Jitter2 has not woken it yet, but it is not at rest.</summary>
    public bool Waking;
    public bool HasChildColliders;

    /// <summary>A static body on the world's list of statics whose transforms moved since the step last looked.</summary>
    public bool MoveListed;

    /// <summary>A static body whose collider's shapes come from data that can change without telling it (a mesh): the step looks at it every time.</summary>
    public bool WatchesSource;

    /// <summary>The next static body listening to the same transform (an object with several colliders and no rigid body).</summary>
    public SimBody? NextOnFrame;

    // Where a kinematic body was sent this step.
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    public bool IsStatic => Component is null;

    public bool IsKinematic => Component is { IsKinematic: true };

    public bool IsDynamic => Component is { IsKinematic: false };

    public void ApplyImpulse(Vector3 impulse)
    {
        var j = JitterMath.ToJ(impulse);
        Body.ApplyImpulse(j);
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 position)
    {
        var j = JitterMath.ToJ(impulse);
        var p = JitterMath.ToJ(position);
        Body.ApplyImpulse(j, p);
    }

    /// <summary>Changes the angular velocity by the inverse inertia times <paramref name="angularImpulse"/>.</summary>
    public void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        var j = JitterMath.ToJ(angularImpulse);
        var change = Jitter2.LinearMath.JVector.Transform(j, Body.Data.InverseInertiaWorld);
        Body.AngularVelocity += change;
        Body.SetActivationState(true);
    }

    /// <summary>The transform moved: every static body on it goes on its world's list of moved statics.</summary>
    public void TransformMoved()
    {
        for (var sim = this; sim is not null; sim = sim.NextOnFrame) sim._world.NoteMoved(sim);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies hear about every new contact; the first one speaks for the pair.
        if (arbiter.Body1 == Body) _world.OnContactBegan(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) _world.OnContactEnded(arbiter);
    }
}
