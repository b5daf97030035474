using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Physics;

// The fixed step: transforms in, kinematic bodies sent, forces applied, the world stepped, poses written back.
public sealed partial class PhysicsWorld
{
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
        _pairTable?.Trim();
        WriteBack();
        DetectTriggers();
        Dispatch();
        ReleaseIfEmpty();
    }

    /// <summary>
    /// Bodies whose transforms were moved by the game take the new pose; a changed scale rebuilds the shapes. A static
    /// body is looked at only when its transform said it moved or its collider follows data that can change under
    /// it (a mesh): a level's track pieces and props never move, and walking them all every step cost more than the
    /// rest of this.
    /// </summary>
    private void TakeTransforms()
    {
        for (int i = 0; i < _sims.Count; i++)
        {
            var sim = _sims[i];
            if (sim.IsStatic && !sim.MoveListed && !sim.WatchesSource) continue;
            var t = sim.Frame;
            if (t.Version != sim.Version)
            {
                if (t.LossyScale != sim.Scale)
                {
                    MarkDirty(sim);
                    continue;
                }
                sim.Version = t.Version;
                if (!sim.IsKinematic) PlaceAt(t, sim);
            }
            if (sim.HasChildColliders && !sim.Dirty) CheckChildColliders(sim);
            for (int c = 0; c < sim.Colliders.Count && !sim.Dirty; c++)
                if (sim.Colliders[c].ShapeOutdated) MarkDirty(sim);
        }
        ClearMovedStatics();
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

    /// <summary>
    /// Puts the body at the pose <see cref="PoseOf"/> gives; a pose that is not a number leaves it where it is.
    /// Each of Jitter2's pose setters refreshes the shapes' bounds in the broadphase, so the position is written
    /// straight into the body's data and the orientation's setter refreshes them once, for the whole pose: a static
    /// obstacle that code moves every step (a sliding block, a swinging bar) costs half as much.
    /// </summary>
    private void PlaceAt(Transform t, SimBody sim)
    {
        if (!PoseOf(t, sim, out var position, out var rotation)) return;
        var body = sim.Body;
        body.Data.Position = JitterMath.ToJ(position);
        body.Orientation = JitterMath.ToJ(rotation);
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
        SortBy(_moving, static sim => sim.Depth);
    }

    /// <summary>
    /// Sorts <paramref name="sims"/> by <paramref name="key"/>, keeping the order of equal keys: an insertion sort,
    /// as the lists are short (the moving bodies are mostly in order already from the last step). Allocates nothing.
    /// </summary>
    private static void SortBy(List<SimBody> sims, Func<SimBody, int> key)
    {
        for (int i = 1; i < sims.Count; i++)
        {
            var item = sims[i];
            int itemKey = key(item);
            int j = i - 1;
            while (j >= 0 && key(sims[j]) > itemKey)
            {
                sims[j + 1] = sims[j];
                j--;
            }
            sims[j + 1] = item;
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
}
