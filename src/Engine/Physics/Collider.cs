using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace CoinTower.Engine.Physics;

/// <summary>
/// A shape that takes part in physics: solid (it touches and pushes) or a trigger (it only reports
/// overlaps and never pushes). A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or a parent; without one it is static. It joins the scene's physics when enabled and leaves
/// when disabled or destroyed; changes to its shape take effect in the next physics step. Sizes are in the
/// object's local units and follow its world scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool _isTrigger;

    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal SimBody? Sim;
    internal PhysicsWorld? World;
    internal int Id;
    internal int QueryStamp;
    internal bool Registered;

    // Placement in the body's frame when the shapes were last built (for colliders on child objects).
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal int SeenVersion = -1;

    // Bumped by every change to the shape's values; the shapes are kept while it, the placement, the scale and
    // the kind of body are what they were built for.
    private int _shapeVersion;
    private int _builtShapeVersion = -1;
    private Vector3 _builtScale;
    private bool _builtSimulated;

    /// <summary>A trigger reports enter and exit to the behaviours of both objects and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The physics layer: that of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Sim?.Component : PhysicsWorld.FindAttachable(this);

    /// <summary>The collider's world bounds: the axis-aligned box around its shape as placed now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The physics world the collider is registered with, if it is.</summary>
    internal PhysicsWorld? RegisteredWorld => Registered ? World : null;

    /// <summary>True when the shape's source data (a mesh) changed since the shapes were built.</summary>
    internal virtual bool ShapeOutdated => false;

    /// <summary>True when <see cref="ShapeOutdated"/> can ever be true: the shapes follow data (a mesh) that changes without telling the collider.</summary>
    internal virtual bool FollowsSource => false;

    /// <summary>Builds the Jitter2 shapes of this collider, placed in its body's frame.</summary>
    /// <param name="position">The collider object's origin in the body's frame.</param>
    /// <param name="rotation">The collider object's rotation in the body's frame.</param>
    /// <param name="scale">The collider object's world scale.</param>
    /// <param name="simulated">True when the body is simulated (a mesh must then be convex).</param>
    /// <param name="output">Receives the shapes.</param>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated, List<RigidBodyShape> output);

    /// <summary>
    /// True when the shapes built last would come out the same for this placement in the body's frame, scale and
    /// kind of body, and none of them is on a body: a collider coming back with its pooled body keeps them.
    /// </summary>
    internal bool KeepsShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool simulated)
    {
        if (_builtShapeVersion != _shapeVersion || ShapeOutdated || simulated != _builtSimulated) return false;
        if (!position.Equals(BuiltPosition) || !rotation.Equals(BuiltRotation) || !scale.Equals(_builtScale)) return false;
        for (int i = 0; i < Shapes.Count; i++)
            if (Shapes[i].RigidBody is not null) return false;
        return true;
    }

    /// <summary>Records what <see cref="Shapes"/> were just built for (the placement is in BuiltPosition and BuiltRotation).</summary>
    internal void ShapesBuilt(Vector3 scale, bool simulated)
    {
        _builtShapeVersion = _shapeVersion;
        _builtScale = scale;
        _builtSimulated = simulated;
    }

    /// <summary>Call after a change to the shape's authored values: it is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        RegisteredWorld?.MarkDirty(this);
    }

    protected sealed override void OnEnable() => GameObject.Scene?.Physics.Register(this);

    protected sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>The largest absolute scale component: how spheres and capsule radii scale.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected static float Positive(float value) => MathF.Max(value, PhysicsWorld.MinSize);

    private protected static Vector3 Positive(Vector3 value) => Vector3.Max(Vector3.Abs(value), new Vector3(PhysicsWorld.MinSize));
}
