using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CoinTower.Engine.Physics;

// Registration of colliders and rigid bodies, their parking and revival, and the settings they carry into Jitter2.
public sealed partial class PhysicsWorld
{
    internal void Register(Collider collider)
    {
        if (collider.Registered) return;
        EnsureWorld();
        collider.World = this;
        collider.Registered = true;
        if (collider.Id == 0) collider.Id = ++_nextColliderId;
        Attach(collider);
        if (collider.IsTrigger) _triggers.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        Detach(collider);
        if (collider.IsTrigger) _triggers.Remove(collider);
    }

    internal void Register(Rigidbody body)
    {
        EnsureWorld();
        var sim = GetOrCreate(body);
        // Colliders already registered below this body (as static ones, or under a body further up) move onto it.
        _colliderScratch.Clear();
        body.GameObject.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var collider = _colliderScratch[i];
            if (!collider.Registered || collider.Sim == sim || FindAttachable(collider) != body) continue;
            Detach(collider);
            AddTo(sim, collider);
        }
        _colliderScratch.Clear();
    }

    internal void Unregister(Rigidbody body)
    {
        var sim = body.Sim;
        if (sim is null) return;
        // Only a body that can come back keeps its Jitter2 body; a destroyed one is freed.
        bool park = !body.IsDestroyed && !body.GameObject.IsDestroyed;
        body.Sim = null;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(sim.Colliders);
        sim.Colliders.Clear();
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var collider = _colliderScratch[i];
            collider.Sim = null;
            // Colliders that stay in the scene fall back to a body further up, or become static.
            if (collider.Registered && collider.IsActiveAndEnabled && collider.GameObject.IsLive) Attach(collider);
        }
        _colliderScratch.Clear();
        RemoveSim(sim, park);
    }

    /// <summary>A destroyed rigid body that was switched off gives its parked Jitter2 body up for good.</summary>
    internal static void Release(Rigidbody body)
    {
        if (body.Parked is not { } parked) return;
        body.Parked = null;
        parked.World.FreeParked(parked);
    }

    private void FreeParked(SimBody sim)
    {
        _parkedCount--;
        Free(sim);
        ReleaseIfEmpty();
    }

    private void Free(SimBody sim)
    {
        if (sim.Freed) return;
        sim.Freed = true;
        _toRemove.Add(sim.Body);
    }

    /// <summary>The nearest rigid body on the collider's object or a parent that is (or is about to be) in the simulation.</summary>
    internal static Rigidbody? FindAttachable(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is not null && body.Enabled && !body.IsDestroyed && body.GameObject.IsLive) return body;
        }
        return null;
    }

    private void Attach(Collider collider)
    {
        var body = FindAttachable(collider);
        var sim = body is null ? CreateStatic(collider) : GetOrCreate(body);
        AddTo(sim, collider);
    }

    private void AddTo(SimBody sim, Collider collider)
    {
        collider.Sim = sim;
        collider.SeenVersion = -1;
        sim.Colliders.Add(collider);
        if (sim.IsStatic && collider.FollowsSource) sim.WatchesSource = true;
        if (collider.Transform != sim.Frame) sim.HasChildColliders = true;
        MarkDirty(sim);
    }

    private void Detach(Collider collider)
    {
        var sim = collider.Sim;
        if (sim is null) return;
        collider.Sim = null;
        sim.Colliders.Remove(collider);
        if (sim.IsStatic) RemoveSim(sim, park: false);
        else MarkDirty(sim);
    }

    private SimBody GetOrCreate(Rigidbody component)
    {
        if (component.Sim is { Removed: false } existing) return existing;
        if (component.Parked is { } parked)
        {
            component.Parked = null;
            if (parked.World == this) return Revive(parked);
            // Parked in another scene's world: that body stays there and goes.
            parked.World.FreeParked(parked);
        }
        var world = EnsureWorld();
        var body = world.CreateRigidBody();
        var t = component.Transform;
        body.Position = JitterMath.ToJ(t.Position);
        body.Orientation = JitterMath.ToJ(t.Rotation);
        var sim = new SimBody(this, body, t, component);
        component.Sim = sim;
        component.World = this;
        ApplySettings(sim);
        if (!component.IsKinematic)
        {
            body.Velocity = JitterMath.ToJ(component.InitialVelocity);
            body.AngularVelocity = JitterMath.ToJ(component.InitialAngularVelocity * MathUtil.Deg2Rad);
        }
        AddSim(sim);
        _moving.Add(sim);
        MarkDirty(sim);
        return sim;
    }

    /// <summary>
    /// Brings a parked body back as a new one would be: at its transform's pose, with the component's settings
    /// and its initial velocities; its shapes are added again by the rebuild that follows.
    /// </summary>
    private SimBody Revive(SimBody sim)
    {
        var component = sim.Component!;
        var body = sim.Body;
        _parkedCount--;
        sim.Removed = false;
        sim.Version = -1;
        sim.Scale = Vector3.One;
        sim.CenterOfMass = Vector3.Zero;
        sim.HasChildColliders = false;
        sim.TargetPosition = Vector3.Zero;
        sim.TargetRotation = Quaternion.Identity;
        component.Sim = sim;
        component.World = this;
        var t = component.Transform;
        body.Position = JitterMath.ToJ(t.Position);
        body.Orientation = JitterMath.ToJ(t.Rotation);
        // Leaving the static parking clears what the body carried: velocities, forces, their pending changes.
        ApplySettings(sim);
        if (component.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.Velocity = JitterMath.ToJ(component.InitialVelocity);
            body.AngularVelocity = JitterMath.ToJ(component.InitialAngularVelocity * MathUtil.Deg2Rad);
        }
        // Jitter2 wakes a body at the start of the next step; until then it reads as awake, as a new body does.
        body.SetActivationState(true);
        sim.Waking = true;
        AddSim(sim);
        _moving.Add(sim);
        MarkDirty(sim);
        return sim;
    }

    /// <summary>
    /// Takes a switched-off rigid body's Jitter2 body out of the simulation without removing it: its shapes leave
    /// the broadphase (which drops its contacts, as removal would, without end events) and it turns static, so
    /// it is never stepped, woken or paired.
    /// </summary>
    private void Park(SimBody sim)
    {
        var body = sim.Body;
        RemoveShapes(body);
        body.MotionType = MotionType.Static;
        sim.Component!.Parked = sim;
        _parkedCount++;
    }

    private SimBody CreateStatic(Collider collider)
    {
        var world = EnsureWorld();
        var body = world.CreateRigidBody();
        var t = collider.Transform;
        body.Position = JitterMath.ToJ(t.Position);
        body.Orientation = JitterMath.ToJ(t.Rotation);
        body.MotionType = MotionType.Static;
        var sim = new SimBody(this, body, t, null);
        AddSim(sim);
        Listen(sim);
        return sim;
    }

    private void AddSim(SimBody sim)
    {
        sim.Index = _sims.Count;
        _sims.Add(sim);
    }

    private void RemoveSim(SimBody sim, bool park)
    {
        if (sim.Removed) return;
        sim.Removed = true;
        int last = _sims.Count - 1;
        var moved = _sims[last];
        _sims[sim.Index] = moved;
        moved.Index = sim.Index;
        _sims.RemoveAt(last);
        sim.Index = -1;
        if (!sim.IsStatic) _moving.Remove(sim);
        else StopListening(sim);
        OnSimRemoved(sim);
        if (park && !sim.IsStatic) Park(sim);
        else Free(sim);
        ReleaseIfEmpty();
    }

    /// <summary>
    /// A world left with no body, in the simulation or parked, gives its Jitter2 world up at once (its buffers
    /// are a couple of megabytes of native memory, otherwise held until the garbage collector finalises them);
    /// the next collider or rigid body to register makes a fresh one. A scene made only to copy a template
    /// (one per stair step of a level) so holds no Jitter2 world once the copy has left it.
    /// </summary>
    private void ReleaseIfEmpty()
    {
        // Trigger exits still owed are raised by the next step, which needs the world.
        if (_world is null || _sims.Count > 0 || _parkedCount > 0 || _overlaps.Count > 0 || _events.Count > 0) return;
        for (int i = 0; i < _toRemove.Count; i++) _world.Remove(_toRemove[i]);
        _toRemove.Clear();
        for (int i = 0; i < _dirty.Count; i++) _dirty[i].Dirty = false;
        _dirty.Clear();
        ClearMovedStatics();
        _byShapeId.Clear();
        _world.Dispose();
        _world = null;
        _pairTable = null;
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.Sim is { } sim) MarkDirty(sim);
    }

    private void MarkDirty(SimBody sim)
    {
        if (sim.Dirty || sim.Removed) return;
        sim.Dirty = true;
        _dirty.Add(sim);
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        if (!collider.Registered) return;
        if (collider.IsTrigger) _triggers.Add(collider);
        else
        {
            _triggers.Remove(collider);
            if (collider.Sim is { } sim) PairAgain(sim);
        }
    }

    internal void OnBodySettingsChanged(Rigidbody component, bool rebuild)
    {
        if (component.Sim is not { } sim) return;
        var body = sim.Body;
        var motion = component.Motion;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            // A body let go by its animation starts from wherever its transform is now.
            sim.Version = -1;
            if (motion == MotionType.Dynamic) body.SetActivationState(true);
        }
        ApplySettings(sim);
        if (rebuild) MarkDirty(sim);
    }

    private void ApplySettings(SimBody sim)
    {
        var component = sim.Component!;
        var body = sim.Body;
        if (body.MotionType != component.Motion) body.MotionType = component.Motion;
        body.AffectedByGravity = component.UseGravity;
        body.Damping = (StepDamping(component.LinearDamping), StepDamping(component.AngularDamping));
        if (component.IsKinematic) body.DeactivationTime = TimeSpan.MaxValue;
        else body.DeactivationTime = TimeSpan.FromSeconds(1);
    }

    // Jitter2 damps by a factor per step; ours is the fraction lost per second.
    private float StepDamping(float perSecond) => perSecond <= 0f ? 0f : perSecond >= 1f ? 1f : 1f - MathF.Pow(1f - perSecond, _stepLength);
}
