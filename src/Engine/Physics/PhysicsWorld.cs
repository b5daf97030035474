using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
    private PairTable? _pairTable;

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
    private int _parkedCount;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _stepLength = 0.02f;
    private bool _warnedNonFinite;
    private bool _looksOnlyBodiesCollide = true;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _mayEverTouch;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _filter = new ContactFilter(this);
        _mayEverTouch = MayEverTouch;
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

    /// <summary>
    /// Whether bodies on layers marked for looks only (<see cref="PhysicsLayers.SetForLooksOnly"/>) touch other
    /// colliders. True unless the host says otherwise: a host that draws nothing sets it false, and such a body then
    /// passes through everything and falls freely, which costs a step almost nothing (knocked-off coins tumbling on
    /// the road were over half the physics time of a headless run). Triggers, queries and every other body are
    /// unchanged. Takes effect in the next step.
    /// </summary>
    public bool LooksOnlyBodiesCollide
    {
        get => _looksOnlyBodiesCollide;
        set
        {
            if (_looksOnlyBodiesCollide == value) return;
            _looksOnlyBodiesCollide = value;
            // The broadphase refused pairs with such bodies while they touched nothing; setting its filter again pairs every shape anew.
            if (value && _world is not null) _world.DynamicTree.Filter = _mayEverTouch;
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

    /// <summary>Slots of Jitter2's table of candidate pairs (walked whole every step); 0 without a world.</summary>
    internal int PairSlotCount => _world is null ? 0 : _world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>How many candidate pairs of shapes Jitter2's broadphase holds (each is handed to the contact filter every step); 0 without a world.</summary>
    internal int PairCount => _world is null ? 0 : _world.DynamicTree.HashSetInfo.Count;

    /// <summary>True while a Jitter2 world exists: from the first registration until the world is left empty.</summary>
    internal bool HasJitterWorld => _world is not null;

    /// <summary>How many shapes the broadphase refreshes each step (those of awake bodies), once pending changes are done.</summary>
    internal int AwakeShapeCount
    {
        get
        {
            if (_world is null) return 0;
            Flush();
            return _world.DynamicTree.Proxies.ActiveCount;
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
        world.DynamicTree.Filter = _mayEverTouch;
        _world = world;
        _pairTable = new PairTable(world);
        return world;
    }

    /// <summary>
    /// The broadphase's own filter, asked only when two shapes' boxes start to overlap (Jitter2's default refuses
    /// shapes of one body). It also refuses the pairs <see cref="ContactFilter"/> would refuse for as long as the two
    /// shapes stay as they are: a trigger, two bodies neither of which is simulated, or a body for looks only while the
    /// world leaves those out (a body whose object is moved off such a layer pairs again as soon as its shapes next
    /// refresh in the broadphase, that is when it moves). Jitter2 keeps every accepted
    /// pair and hands each to <see cref="ContactFilter"/> on every step, and the runner's kinematic body over the
    /// track's triangles, its obstacles and triggers made most of the pairs a step walked only to refuse. Pairs
    /// refused before are asked again when that can change: a body let go takes its transform's pose at the next
    /// step, which refreshes its shapes in the broadphase, and a trigger turned solid offers its body's shapes again
    /// (<see cref="PairAgain"/>).
    /// </summary>
    private bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        => IColliderShape.OwnerOf(proxyA) is { } ca && IColliderShape.OwnerOf(proxyB) is { } cb
            ? CollidersMayTouch(ca, cb)
            : World.DefaultDynamicTreeFilter(proxyA, proxyB);

    /// <summary>The colliders' side of <see cref="MayEverTouch"/>, which <see cref="ContactFilter"/> asks too, layers aside.</summary>
    private bool CollidersMayTouch(Collider ca, Collider cb)
    {
        if (ca.IsTrigger || cb.IsTrigger) return false;
        var sa = ca.Sim;
        var sb = cb.Sim;
        if (sa is null || sb is null || sa == sb) return false;
        if (!_looksOnlyBodiesCollide && (PhysicsLayers.IsForLooksOnly(ca.GameObject.Layer) || PhysicsLayers.IsForLooksOnly(cb.GameObject.Layer))) return false;
        return sa.IsDynamic || sb.IsDynamic;
    }

    /// <summary>Has the broadphase look again for pairs of the body's shapes, after a change <see cref="MayEverTouch"/> refused them for.</summary>
    private void PairAgain(SimBody sim)
    {
        if (_world is null || sim.Removed) return;
        var shapes = sim.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.Update(shapes[i]);
    }

    /// <summary>
    /// Decides which shape pairs Jitter2 may turn into contacts: never triggers, never two unsimulated bodies, only
    /// layers that collide, and no body for looks only while the world leaves those out.
    /// </summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public ContactFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => IColliderShape.OwnerOf(proxyA) is { } a && IColliderShape.OwnerOf(proxyB) is { } b && _owner.CollidersMayTouch(a, b)
                && PhysicsLayers.Collide(a.GameObject.Layer, b.GameObject.Layer);
    }
}
