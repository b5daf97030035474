using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinTower.Engine.Physics;

/// <summary>
/// The scene's physics, built on Jitter2. Colliders and rigid bodies register themselves when enabled and
/// leave when disabled or destroyed. Each fixed step the scene first runs the physics-step callbacks, then
/// calls <see cref="Step"/>: structural changes are applied, moved static colliders and teleported bodies
/// take their transforms' poses, kinematic bodies are sent towards theirs, the world steps, simulated bodies
/// write their pose back (parents before children), and trigger and contact callbacks are raised.
/// Queries (<see cref="OverlapBox"/>, <see cref="OverlapSphere"/>, <see cref="Raycast"/>) read the world as of
/// the last step, with changes to colliders since then applied first; they allocate nothing.
/// A rigid body switched off (a pooled coin, say) keeps its Jitter2 body parked: static, with no shapes in the
/// broadphase, so nothing can touch, trigger or find it. Switched on again it comes back with the same body and,
/// where its colliders are unchanged, the same shapes, so a pooled body's round trip allocates nothing. Only
/// destruction frees the body.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Smallest size of a shape along any axis, in world units; smaller sizes are raised to it.</summary>
    internal const float MinSize = 1e-4f;

    private readonly Scene _scene;
    private readonly ContactFilter _filter;
    private World? _world;

    // Every body in the world; moving ones (kinematic and simulated) also in _moving, parents first.
    private readonly List<SimBody> _sims = new();
    private readonly List<SimBody> _moving = new();
    private readonly List<SimBody> _dirty = new();
    private readonly List<JBody> _toRemove = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private int _nextColliderId;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _stepLength = 0.02f;
    private bool _warnedNonFinite;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _filter = new ContactFilter();
        _callTriggerEnter = b => b.InvokeOnTriggerEnter(_argument!);
        _callTriggerExit = b => b.InvokeOnTriggerExit(_argument!);
        _callCollisionEnter = b => b.InvokeOnCollisionEnter(_collision);
        _callCollisionExit = b => b.InvokeOnCollisionExit(_collision);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    internal Scene Scene => _scene;

    /// <summary>Acceleration of gravity in m/s², world space. Straight down at 9.81 unless changed.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = JitterMath.ToJ(value);
        }
    }

    /// <summary>How many rigid bodies (kinematic and simulated) are in the simulation.</summary>
    public int RigidbodyCount => _moving.Count;

    /// <summary>How many bodies Jitter2 holds, static collider bodies included.</summary>
    internal int BodyCount => _sims.Count;

    /// <summary>How many bodies the Jitter2 world has, parked ones included, once pending removals are done.</summary>
    internal int JitterBodyCount
    {
        get
        {
            if (_world is null) return 0;
            Flush();
            return _world.RigidBodies.Count;
        }
    }

    private World EnsureWorld()
    {
        if (_world is not null) return _world;
        var world = new World
        {
            Gravity = JitterMath.ToJ(_gravity),
            BroadPhaseFilter = _filter,
            AllowDeactivation = true,
            SubstepCount = 2,
        };
        _world = world;
        return world;
    }

    // ---- registration -----------------------------------------------------------------------------------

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
    internal void Release(Rigidbody body)
    {
        if (body.Parked is not { } parked) return;
        body.Parked = null;
        parked.World.Free(parked);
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
            parked.World.Free(parked);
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
        OnSimRemoved(sim);
        if (park && !sim.IsStatic) Park(sim);
        else Free(sim);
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
        else _triggers.Remove(collider);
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

    // ---- applying changes -------------------------------------------------------------------------------

    /// <summary>Applies removals and rebuilds of bodies whose colliders changed since the last step or query.</summary>
    private void Flush()
    {
        if (_toRemove.Count > 0)
        {
            for (int i = 0; i < _toRemove.Count; i++)
            {
                var body = _toRemove[i];
                var shapes = body.Shapes;
                _shapeScratch.Clear();
                for (int s = 0; s < shapes.Count; s++) _shapeScratch.Add(shapes[s]);
                _world!.Remove(body);
                for (int s = 0; s < _shapeScratch.Count; s++) _byShapeId.Remove(_shapeScratch[s].ShapeId);
            }
            _toRemove.Clear();
            _shapeScratch.Clear();
        }
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                var sim = _dirty[i];
                sim.Dirty = false;
                if (!sim.Removed) Rebuild(sim);
            }
            _dirty.Clear();
        }
        FlushJoints();
    }

    /// <summary>Makes the body's shapes again from its colliders, with its centre of mass and mass.</summary>
    private void Rebuild(SimBody sim)
    {
        var body = sim.Body;
        RemoveShapes(body);

        var frame = sim.Frame;
        var framePosition = frame.Position;
        var frameRotation = frame.Rotation;
        var inverse = Quaternion.Conjugate(frameRotation);
        bool simulated = !sim.IsStatic;
        sim.HasChildColliders = false;

        _shapeScratch.Clear();
        for (int i = 0; i < sim.Colliders.Count; i++)
        {
            var collider = sim.Colliders[i];
            var t = collider.Transform;
            var position = t == frame ? Vector3.Zero : Vector3.Transform(t.Position - framePosition, inverse);
            var rotation = t == frame ? Quaternion.Identity : Quaternion.Normalize(inverse * t.Rotation);
            var scale = t.LossyScale;
            collider.SeenVersion = t.Version;
            if (t != frame) sim.HasChildColliders = true;
            if (!collider.KeepsShapes(position, rotation, scale, simulated))
            {
                collider.BuiltPosition = position;
                collider.BuiltRotation = rotation;
                collider.Shapes.Clear();
                collider.BuildShapes(position, rotation, scale, simulated, collider.Shapes);
                collider.ShapesBuilt(scale, simulated);
            }
            for (int s = 0; s < collider.Shapes.Count; s++)
            {
                // Kept shapes still carry the last centre-of-mass shift.
                if (collider.Shapes[s] is ColliderShape placed && !placed.Translation.Equals(placed.Placement)) placed.Translation = placed.Placement;
                _shapeScratch.Add(collider.Shapes[s]);
            }
        }

        // Jitter2 keeps a body's position at its centre of mass, so the shapes are shifted around it.
        var center = Vector3.Zero;
        if (simulated && _shapeScratch.Count > 0)
        {
            float total = 0f;
            var sum = Vector3.Zero;
            for (int i = 0; i < _shapeScratch.Count; i++)
            {
                _shapeScratch[i].CalculateMassInertia(out _, out var com, out float mass);
                total += mass;
                sum += JitterMath.ToV(com) * mass;
            }
            if (total > 1e-12f) center = sum / total;
            if (center.LengthSquared() > 1e-12f)
            {
                var shift = JitterMath.ToJ(center);
                for (int i = 0; i < _shapeScratch.Count; i++)
                    if (_shapeScratch[i] is ColliderShape shape) shape.Translation -= shift;
            }
        }
        KeepAnchors(sim);
        sim.CenterOfMass = center;
        if (PoseOf(frame, sim, out var bodyPosition, out var bodyRotation))
        {
            body.Position = JitterMath.ToJ(bodyPosition);
            body.Orientation = JitterMath.ToJ(bodyRotation);
        }
        RestoreAnchors(sim);

        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            var shape = _shapeScratch[i];
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShapeId[shape.ShapeId] = ((IColliderShape)shape).Owner;
        }
        _shapeScratch.Clear();
        if (sim.Component is { } component) body.SetMassInertia(component.Mass);
        sim.Version = frame.Version;
        sim.Scale = frame.LossyScale;
    }

    /// <summary>Takes every shape off a body (its contacts go with them, without end events).</summary>
    private void RemoveShapes(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _byShapeId.Remove(shapes[i].ShapeId);
        // ClearShapes allocates a set on every call; a body of a few shapes gives them up one by one instead,
        // last first, which allocates nothing. A big mesh, rarely rebuilt, still goes in one call.
        if (shapes.Count > 8)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    // ---- the step ---------------------------------------------------------------------------------------

    /// <summary>Advances the world by <paramref name="dt"/> seconds of game time and raises the callbacks.</summary>
    internal void Step(float dt)
    {
        if (_world is null || dt <= 0f) return;
        if (dt != _stepLength)
        {
            _stepLength = dt;
            for (int i = 0; i < _moving.Count; i++) ApplySettings(_moving[i]);
        }
        TakeTransforms();
        Flush();
        SortMoving();
        UpdateJoints();
        FollowTransforms(dt);
        ApplyForces(dt);
        _world.Step(dt, multiThread: false);
        WriteBack();
        DetectTriggers();
        Dispatch();
    }

    /// <summary>Bodies whose transforms were moved by the game take the new pose; a changed scale rebuilds the shapes.</summary>
    private void TakeTransforms()
    {
        for (int i = 0; i < _sims.Count; i++)
        {
            var sim = _sims[i];
            var t = sim.Frame;
            if (t.Version != sim.Version)
            {
                if (t.LossyScale != sim.Scale)
                {
                    MarkDirty(sim);
                    continue;
                }
                sim.Version = t.Version;
                if (!sim.IsKinematic && PoseOf(t, sim, out var position, out var rotation))
                {
                    sim.Body.Position = JitterMath.ToJ(position);
                    sim.Body.Orientation = JitterMath.ToJ(rotation);
                }
            }
            if (sim.HasChildColliders && !sim.Dirty) CheckChildColliders(sim);
            for (int c = 0; c < sim.Colliders.Count && !sim.Dirty; c++)
                if (sim.Colliders[c].ShapeOutdated) MarkDirty(sim);
        }
    }

    /// <summary>A collider on a child object that moved relative to its body needs the body rebuilt.</summary>
    private void CheckChildColliders(SimBody sim)
    {
        var frame = sim.Frame;
        for (int i = 0; i < sim.Colliders.Count; i++)
        {
            var collider = sim.Colliders[i];
            var t = collider.Transform;
            if (t == frame || t.Version == collider.SeenVersion) continue;
            collider.SeenVersion = t.Version;
            var inverse = Quaternion.Conjugate(frame.Rotation);
            var position = Vector3.Transform(t.Position - frame.Position, inverse);
            var rotation = inverse * t.Rotation;
            if (Vector3.DistanceSquared(position, collider.BuiltPosition) > 1e-10f || JitterMath.Angle(rotation, collider.BuiltRotation) > 1e-5f)
            {
                MarkDirty(sim);
                return;
            }
        }
    }

    /// <summary>
    /// Where the body's centre of mass goes for its transform's pose. False, with a warning the first time,
    /// when the transform holds a value that is not a number or infinite: the body then keeps its pose
    /// rather than poison the simulation.
    /// </summary>
    private bool PoseOf(Transform t, SimBody sim, out Vector3 position, out Quaternion rotation)
    {
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(sim.CenterOfMass, rotation);
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
            && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W))
            return true;
        if (!_warnedNonFinite)
        {
            _warnedNonFinite = true;
            Log.Warning($"Physics: '{t.Name}' has a position or rotation that is not a number; its body keeps its last pose.");
        }
        return false;
    }

    /// <summary>Orders moving bodies so parents write their pose back before their children.</summary>
    private void SortMoving()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            int depth = 0;
            for (var t = _moving[i].Frame.Parent; t is not null; t = t.Parent) depth++;
            _moving[i].Depth = depth;
        }
        for (int i = 1; i < _moving.Count; i++)
        {
            var item = _moving[i];
            int j = i - 1;
            while (j >= 0 && _moving[j].Depth > item.Depth)
            {
                _moving[j + 1] = _moving[j];
                j--;
            }
            _moving[j + 1] = item;
        }
    }

    /// <summary>Kinematic bodies get the velocities that carry them to their transforms' poses over this step.</summary>
    private void FollowTransforms(float dt)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var sim = _moving[i];
            if (!sim.IsKinematic) continue;
            if (!PoseOf(sim.Frame, sim, out var position, out var rotation)) continue;
            var body = sim.Body;
            body.Velocity = JitterMath.ToJ((position - JitterMath.ToV(body.Position)) / dt);
            body.AngularVelocity = JitterMath.ToJ(JitterMath.AngularVelocity(JitterMath.ToQ(body.Orientation), rotation, dt));
            sim.TargetPosition = position;
            sim.TargetRotation = rotation;
        }
    }

    /// <summary>Forces added since the last step act over this one.</summary>
    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var sim = _moving[i];
            var component = sim.Component!;
            if (component.PendingForce == Vector3.Zero && component.PendingTorque == Vector3.Zero) continue;
            if (sim.IsDynamic)
            {
                if (component.PendingForce != Vector3.Zero) sim.ApplyImpulse(component.PendingForce * dt);
                if (component.PendingTorque != Vector3.Zero) sim.ApplyAngularImpulse(component.PendingTorque * dt);
            }
            component.PendingForce = Vector3.Zero;
            component.PendingTorque = Vector3.Zero;
        }
    }

    /// <summary>Simulated bodies move their transforms; kinematic ones are put exactly where they were sent.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var sim = _moving[i];
            var body = sim.Body;
            if (sim.IsKinematic)
            {
                var position = JitterMath.ToV(body.Position);
                var rotation = JitterMath.ToQ(body.Orientation);
                if (Vector3.DistanceSquared(position, sim.TargetPosition) > 1e-8f || JitterMath.Angle(rotation, sim.TargetRotation) > 1e-4f)
                {
                    body.Position = JitterMath.ToJ(sim.TargetPosition);
                    body.Orientation = JitterMath.ToJ(sim.TargetRotation);
                }
            }
            else if (body.IsActive)
            {
                var rotation = Quaternion.Normalize(JitterMath.ToQ(body.Orientation));
                var position = JitterMath.ToV(body.Position) - Vector3.Transform(sim.CenterOfMass, rotation);
                if (float.IsFinite(position.X + position.Y + position.Z + rotation.W)) sim.Frame.SetPositionAndRotation(position, rotation);
            }
        }
        // Recorded after every write: a parent's write moves its children's transforms too.
        for (int i = 0; i < _moving.Count; i++)
        {
            var sim = _moving[i];
            sim.Waking = false;
            if (!sim.IsKinematic) sim.Version = sim.Frame.Version;
        }
    }

    /// <summary>Decides which shape pairs Jitter2 may turn into contacts: never triggers, never two unsimulated bodies, and only layers that collide.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            var sa = ca.Sim;
            var sb = cb.Sim;
            if (sa is null || sb is null || sa == sb) return false;
            if (!sa.IsDynamic && !sb.IsDynamic) return false;
            return PhysicsLayers.Collide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
