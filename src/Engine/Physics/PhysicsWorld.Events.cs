using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CoinTower.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        ContactBegin,
        ContactEnd,
    }

    private readonly struct PendingEvent
    {
        public PendingEvent(EventKind kind, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        {
            Kind = kind;
            A = a;
            B = b;
            Point = point;
            Normal = normal;
            RelativeVelocity = relativeVelocity;
        }

        public EventKind Kind { get; }
        public Collider A { get; }
        public Collider B { get; }
        public Vector3 Point { get; }

        /// <summary>Points from B towards A.</summary>
        public Vector3 Normal { get; }

        /// <summary>Velocity of B relative to A.</summary>
        public Vector3 RelativeVelocity { get; }
    }

    private readonly struct TriggerPair
    {
        public TriggerPair(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
        }

        public Collider Trigger { get; }
        public Collider Other { get; }
    }

    /// <summary>Collects the proxies a tree query finds into a reused list.</summary>
    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;

        public CandidateSink(List<IDynamicTreeProxy> list) => _list = list;

        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    // Made with room for what a level needs (a trigger over a stretch of track finds a hundred and more of its
    // triangles), so neither the first trigger search after a level is placed nor a query grows them in play.
    private readonly List<PendingEvent> _events = new(32);
    private Dictionary<long, TriggerPair> _overlaps = new(32);
    private Dictionary<long, TriggerPair> _nextOverlaps = new(32);
    private readonly List<IDynamicTreeProxy> _candidates = new(512);
    private JBoundingBox[] _movingBoxes = new JBoundingBox[16];
    private int[] _movingLayers = new int[16];
    private int _movingBoxCount;
    private readonly Collision _collision = new();
    private readonly Action<Behaviour> _callTriggerEnter;
    private readonly Action<Behaviour> _callTriggerExit;
    private readonly Action<Behaviour> _callCollisionEnter;
    private readonly Action<Behaviour> _callCollisionExit;
    private Collider? _argument;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Finds every trigger overlap after the step. A pair counts when the two colliders' shapes overlap, at
    /// least one of them has a rigid body, they are not parts of one body and their layers collide.
    /// </summary>
    private void DetectTriggers()
    {
        var tree = _world!.DynamicTree;
        _nextOverlaps.Clear();
        CollectMovingBoxes();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var sim = trigger.Sim;
            if (sim is null || trigger.Shapes.Count == 0) continue;
            var box = BoundsOf(trigger);
            if (sim.IsStatic && !MayBeEntered(trigger, box)) continue;
            _candidates.Clear();
            var sink = new CandidateSink(_candidates);
            tree.Query(ref sink, box);
            for (int c = 0; c < _candidates.Count; c++)
            {
                if (IColliderShape.OwnerOf(_candidates[c]) is not { } other) continue;
                var shape = (RigidBodyShape)_candidates[c];
                if (other == trigger || !other.Registered || other.Sim is not { } otherSim || otherSim == sim) continue;
                if (sim.IsStatic && otherSim.IsStatic) continue;
                if (!PhysicsLayers.Collide(trigger.GameObject.Layer, other.GameObject.Layer)) continue;
                long key = PairKey(trigger.Id, other.Id);
                if (_nextOverlaps.ContainsKey(key) || !Overlaps(trigger, shape)) continue;
                _nextOverlaps.Add(key, new TriggerPair(trigger, other));
            }
        }
        _candidates.Clear();

        foreach (var (key, pair) in _nextOverlaps)
            if (!_overlaps.ContainsKey(key)) _events.Add(new PendingEvent(EventKind.TriggerEnter, pair.Trigger, pair.Other, default, default, default));
        foreach (var (key, pair) in _overlaps)
            if (!_nextOverlaps.ContainsKey(key)) _events.Add(new PendingEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, default, default, default));
        (_overlaps, _nextOverlaps) = (_nextOverlaps, _overlaps);
    }

    private static JBoundingBox BoundsOf(Collider collider)
    {
        var box = collider.Shapes[0].WorldBoundingBox;
        for (int s = 1; s < collider.Shapes.Count; s++)
        {
            var next = collider.Shapes[s].WorldBoundingBox;
            JBoundingBox.CreateMerged(box, next, out box);
        }
        return box;
    }

    /// <summary>
    /// Notes, for every kinematic and simulated body with shapes, the box around them and the layers its colliders
    /// are on (bit n for layer n), for <see cref="MayBeEntered"/>.
    /// </summary>
    private void CollectMovingBoxes()
    {
        _movingBoxCount = 0;
        for (int i = 0; i < _moving.Count; i++)
        {
            var sim = _moving[i];
            var shapes = sim.Body.Shapes;
            if (shapes.Count == 0) continue;
            var box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++)
            {
                var next = shapes[s].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, next, out box);
            }
            int layers = 0;
            for (int c = 0; c < sim.Colliders.Count; c++) layers |= 1 << sim.Colliders[c].GameObject.Layer;
            if (_movingBoxCount == _movingBoxes.Length)
            {
                Array.Resize(ref _movingBoxes, _movingBoxes.Length * 2);
                Array.Resize(ref _movingLayers, _movingLayers.Length * 2);
            }
            _movingBoxes[_movingBoxCount] = box;
            _movingLayers[_movingBoxCount++] = layers;
        }
    }

    /// <summary>
    /// Whether a static trigger has anything to find: only a kinematic or simulated body's collider on a layer the
    /// trigger's collides with can enter it, and only where that body's box touches the trigger's. Tested body by
    /// body: a box around all of them together reached from the runner to coins knocked off far behind, so every
    /// trigger on the track was searched every step.
    /// </summary>
    private bool MayBeEntered(Collider trigger, in JBoundingBox box)
    {
        int collides = PhysicsLayers.CollisionMask(trigger.GameObject.Layer).Value;
        for (int i = 0; i < _movingBoxCount; i++)
            if ((_movingLayers[i] & collides) != 0 && !JBoundingBox.Disjoint(box, _movingBoxes[i])) return true;
        return false;
    }

    private static bool Overlaps(Collider collider, RigidBodyShape other)
    {
        var otherBody = other.RigidBody;
        for (int i = 0; i < collider.Shapes.Count; i++)
        {
            var shape = collider.Shapes[i];
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) return true;
        }
        return false;
    }

    /// <summary>Jitter2 made a contact between two shapes (during its step, or when a body left).</summary>
    internal void OnContactBegan(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!TryGetPair(arbiter, data.Key, out var a, out var b)) return;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var point = (data.UsageMask & ContactData.MaskContact0) != 0
            ? JitterMath.ToV(body1.Position) + JitterMath.ToV(data.Contact0.RelativePosition1)
            : (JitterMath.ToV(body1.Position) + JitterMath.ToV(body2.Position)) * 0.5f;
        // Jitter2's normal points from the first body towards the second; ours from B towards A.
        var normal = -JitterMath.ToV(data.Contact0.Normal);
        var relative = JitterMath.ToV(body2.Velocity) - JitterMath.ToV(body1.Velocity);
        _events.Add(new PendingEvent(EventKind.ContactBegin, a, b, point, normal, relative));
    }

    internal void OnContactEnded(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!TryGetPair(arbiter, data.Key, out var a, out var b)) return;
        _events.Add(new PendingEvent(EventKind.ContactEnd, a, b, default, default, default));
    }

    /// <summary>The colliders of an arbiter's two shapes, A on the arbiter's first body.</summary>
    private bool TryGetPair(Arbiter arbiter, in ArbiterKey key, out Collider a, out Collider b)
    {
        if (!_byShapeId.TryGetValue(key.Key1, out a!) || !_byShapeId.TryGetValue(key.Key2, out b!))
        {
            a = b = null!;
            return false;
        }
        if (a.Sim is { } sim && sim.Body != arbiter.Body1) (a, b) = (b, a);
        return true;
    }

    /// <summary>Raises the step's trigger and contact callbacks, in the order they happened.</summary>
    private void Dispatch()
    {
        // Callbacks may enable, disable or destroy colliders; the list is read by index so nothing is lost.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                    // A collider switched off by an earlier callback of this step has not entered after all.
                    if (!e.A.Registered || !e.B.Registered)
                    {
                        _overlaps.Remove(PairKey(e.A.Id, e.B.Id));
                        break;
                    }
                    SendTrigger(e.A, e.B, enter: true);
                    SendTrigger(e.B, e.A, enter: true);
                    break;
                case EventKind.TriggerExit:
                    SendTrigger(e.A, e.B, enter: false);
                    SendTrigger(e.B, e.A, enter: false);
                    break;
                case EventKind.ContactBegin:
                    SendContact(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity, begin: true);
                    SendContact(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity, begin: true);
                    break;
                case EventKind.ContactEnd:
                    SendContact(e.A, e.B, default, default, default, begin: false);
                    SendContact(e.B, e.A, default, default, default, begin: false);
                    break;
            }
        }
        _events.Clear();
        _argument = null;
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        _argument = other;
        var action = enter ? _callTriggerEnter : _callTriggerExit;
        var flag = enter ? PhysicsCallback.TriggerEnter : PhysicsCallback.TriggerExit;
        SendTo(self.GameObject, flag, action);
        var body = self.Sim?.Component;
        if (body is not null && body.GameObject != self.GameObject) SendTo(body.GameObject, flag, action);
    }

    private void SendContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, bool begin)
    {
        _collision.Set(self, other, point, normal, relativeVelocity);
        var action = begin ? _callCollisionEnter : _callCollisionExit;
        var flag = begin ? PhysicsCallback.CollisionEnter : PhysicsCallback.CollisionExit;
        SendTo(self.GameObject, flag, action);
        var body = self.Sim?.Component;
        if (body is not null && body.GameObject != self.GameObject) SendTo(body.GameObject, flag, action);
    }

    private void SendTo(GameObject target, PhysicsCallback flag, Action<Behaviour> action)
    {
        if (target.IsDestroyed) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour behaviour || !behaviour.EnabledState) continue;
            if ((PhysicsCallbacks.Of(behaviour.GetType()) & flag) == 0) continue;
            _scene.Guard(behaviour, action);
        }
    }
}
