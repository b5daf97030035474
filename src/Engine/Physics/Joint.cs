using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Physics;

/// <summary>
/// A ragdoll joint: a ball socket that holds this object's <see cref="Rigidbody"/> to
/// <see cref="ConnectedBody"/> (or to the world when that is null) at <see cref="Anchor"/>, with the
/// twist about <see cref="Axis"/> kept within <see cref="LowTwistLimit"/>..<see cref="HighTwistLimit"/>
/// and the swing of the axis kept within a cone of <see cref="SwingLimit"/>. Angles are degrees. The pose
/// both bodies have when the joint is made is its rest pose (twist and swing 0). A joint only acts while
/// both of its bodies are simulated: it lets go while either side is kinematic (an animated limb) and holds
/// again when both are simulated, unless <see cref="HoldsKinematic"/> keeps it holding a simulated body to a
/// kinematic one. Disabling the behaviour lets go too.
/// </summary>
public sealed class Joint : Behaviour
{
    [Authored] private Rigidbody? _connectedBody;
    [Authored] private Vector3 _anchor;
    [Authored] private Vector3 _axis = Vector3.UnitX;
    [Authored] private float _swingLimit = 40f;
    [Authored] private float _lowTwistLimit = -20f;
    [Authored] private float _highTwistLimit = 70f;
    [Authored] private bool _holdsKinematic;

    internal PhysicsWorld? World;
    internal JointLink? Link;
    internal bool Registered;

    /// <summary>The body this one hangs from; null holds it to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The socket's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (_anchor == value) return;
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The twist axis in this object's local space (the bone's direction); the swing cone is around it.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (_axis == value) return;
            _axis = value;
            Changed();
        }
    }

    /// <summary>Half-angle of the cone the axis may swing in, degrees (0 to 180).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (_swingLimit == value) return;
            _swingLimit = value;
            Changed();
        }
    }

    /// <summary>Lowest twist about the axis, degrees (negative turns the other way).</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            if (_lowTwistLimit == value) return;
            _lowTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Highest twist about the axis, degrees.</summary>
    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            if (_highTwistLimit == value) return;
            _highTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Keep holding while one side is kinematic (a simulated limb hanging from an animated one).</summary>
    public bool HoldsKinematic
    {
        get => _holdsKinematic;
        set => _holdsKinematic = value;
    }

    /// <summary>True while the joint's constraints exist and act on its bodies.</summary>
    public bool IsHolding => Link is { Active: true };

    /// <summary>The joint's twist axis in world space.</summary>
    public Vector3 WorldAxis => Vector3.Normalize(Transform.TransformDirection(_axis));

    private void Changed()
    {
        if (Registered) World?.RebuildJoint(this);
    }

    protected override void OnEnable() => GameObject.Scene?.Physics.Register(this);

    protected override void OnDisable() => World?.Unregister(this);
}
