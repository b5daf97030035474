using System.Numerics;
using CoinTower.Engine.Scenes;
using Jitter2.Dynamics;

namespace CoinTower.Engine.Physics;

/// <summary>
/// Makes its object a physics body; the colliders on it and on its children (up to the next rigid body)
/// are its shapes. A simulated body falls, is pushed and writes its pose back to its transform after each
/// physics step; a kinematic body follows its transform and pushes simulated bodies without being pushed.
/// Velocities are world space: metres per second and, for the angular velocity, degrees per second.
/// While the behaviour is disabled or its object inactive the body is out of the simulation.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Authored] private float _mass = 1f;
    [Authored] private bool _isKinematic;
    [Authored] private bool _useGravity = true;
    [Authored] private float _linearDamping;
    [Authored] private float _angularDamping = 0.05f;

    internal SimBody? Sim;
    internal PhysicsWorld? World;

    // The body kept out of the simulation while this one is switched off, for its return.
    internal SimBody? Parked;

    // Forces and torques added since the last step, applied over the next one (world space).
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            if (_mass == value) return;
            _mass = value;
            World?.OnBodySettingsChanged(this, rebuild: true);
        }
    }

    /// <summary>A kinematic body follows its transform each step and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnBodySettingsChanged(this, rebuild: false);
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            World?.OnBodySettingsChanged(this, rebuild: false);
        }
    }

    /// <summary>Fraction of the linear velocity lost per second (0 keeps it; 1 loses it all within a second).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            World?.OnBodySettingsChanged(this, rebuild: false);
        }
    }

    /// <summary>Fraction of the angular velocity lost per second (0 keeps it; 1 loses it all within a second).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            World?.OnBodySettingsChanged(this, rebuild: false);
        }
    }

    /// <summary>Linear velocity in m/s, world space. Setting it on a kinematic body has no lasting effect.</summary>
    public Vector3 Velocity
    {
        get => Sim is { } sim ? JitterMath.ToV(sim.Body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Sim is { } sim && !_isKinematic) sim.Body.Velocity = JitterMath.ToJ(value);
        }
    }

    /// <summary>Angular velocity in degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Sim is { } sim ? JitterMath.ToV(sim.Body.AngularVelocity) * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Sim is { } sim && !_isKinematic) sim.Body.AngularVelocity = JitterMath.ToJ(value * MathUtil.Deg2Rad);
        }
    }

    /// <summary>The world centre of mass (the transform's position when the body is not in the simulation).</summary>
    public Vector3 WorldCenterOfMass => Sim is { } sim ? JitterMath.ToV(sim.Body.Position) : Transform.Position;

    /// <summary>True while the body is simulated and at rest, so it costs nothing until something wakes it.</summary>
    public bool IsSleeping => Sim is { } sim && !_isKinematic && !sim.Waking && !sim.Body.IsActive;

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Sim?.Body.SetActivationState(true);

    /// <summary>Pushes the body at its centre of mass; see <see cref="ForceMode"/> for the units. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Sim is not { } sim || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                sim.ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                sim.ApplyImpulse(force * _mass);
                break;
        }
        sim.Body.SetActivationState(true);
    }

    /// <summary>Pushes the body at a world point, which turns it as well; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Sim is not { } sim || _isKinematic) return;
        var arm = position - JitterMath.ToV(sim.Body.Position);
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                PendingTorque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceMode.Impulse:
                sim.ApplyImpulse(force, position);
                break;
            case ForceMode.VelocityChange:
                sim.ApplyImpulse(force * _mass, position);
                break;
        }
        sim.Body.SetActivationState(true);
    }

    /// <summary>Turns the body: a torque in newton metres (world axes) for <see cref="ForceMode.Force"/>, applied over the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Sim is not { } sim || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque * _mass;
                break;
            case ForceMode.Impulse:
                sim.ApplyAngularImpulse(torque);
                break;
            case ForceMode.VelocityChange:
                sim.ApplyAngularImpulse(torque * _mass);
                break;
        }
        sim.Body.SetActivationState(true);
    }

    internal MotionType Motion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    internal Vector3 InitialVelocity => _velocity;

    internal Vector3 InitialAngularVelocity => _angularVelocity;

    protected override void OnEnable() => GameObject.Scene?.Physics.Register(this);

    protected override void OnDisable()
    {
        // A body that comes back (a pooled coin, say) starts at rest unless it is told otherwise.
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        World?.Unregister(this);
    }

    protected override void OnDestroy()
    {
        if (World is not null) PhysicsWorld.Release(this);
    }
}
