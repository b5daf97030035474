using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinTower.Engine.Physics;

// Applying the changes made since the last step or query: removals, and rebuilt shapes of bodies whose colliders changed.
public sealed partial class PhysicsWorld
{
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
        PlaceAt(frame, sim);
        RestoreAnchors(sim);

        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            var shape = _shapeScratch[i];
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShapeId[shape.ShapeId] = ((IColliderShape)shape).Owner;
        }
        _shapeScratch.Clear();
        // A new body starts awake, and Jitter2 would refresh every shape of an awake static body in the broadphase
        // each step until it falls asleep a second later: thousands of triangles for a freshly placed track.
        // A static body never moves by itself, so it sleeps at once; bodies that touch it still collide.
        if (sim.IsStatic) body.SetActivationState(false);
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
}
