using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CoinTower.Engine.Physics;

/// <summary>The Jitter2 constraints that make one <see cref="Joint"/>.</summary>
internal sealed class JointLink
{
    public JointLink(SimBody body, SimBody? connected, BallSocket socket, ConeLimit cone, TwistAngle twist)
    {
        Body = body;
        Connected = connected;
        Socket = socket;
        Cone = cone;
        Twist = twist;
    }

    public SimBody Body { get; }
    public SimBody? Connected { get; }
    public BallSocket Socket { get; }
    public ConeLimit Cone { get; }
    public TwistAngle Twist { get; }
    public bool Active = true;

    public void SetActive(bool active)
    {
        if (Active == active) return;
        Active = active;
        Socket.IsEnabled = active;
        Cone.IsEnabled = active;
        Twist.IsEnabled = active;
    }
}

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private bool _jointsPending;

    internal void Register(Joint joint)
    {
        if (joint.Registered) return;
        EnsureWorld();
        joint.World = this;
        joint.Registered = true;
        _joints.Add(joint);
        _jointsPending = true;
    }

    internal void Unregister(Joint joint)
    {
        if (!joint.Registered) return;
        joint.Registered = false;
        _joints.Remove(joint);
        RemoveLink(joint);
    }

    internal void RebuildJoint(Joint joint)
    {
        RemoveLink(joint);
        _jointsPending = true;
    }

    private void RemoveLink(Joint joint)
    {
        if (joint.Link is not { } link) return;
        joint.Link = null;
        link.Body.Links?.Remove(link);
        link.Connected?.Links?.Remove(link);
        _world!.Remove(link.Socket);
        _world.Remove(link.Cone);
        _world.Remove(link.Twist);
    }

    /// <summary>A body leaving the world takes its joints' constraints with it; they are made again if it comes back.</summary>
    private void OnSimRemoved(SimBody sim)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Link is { } link && (link.Body == sim || link.Connected == sim))
            {
                RemoveLink(joint);
                _jointsPending = true;
            }
        }
    }

    /// <summary>Makes the constraints of joints whose bodies are both in the world.</summary>
    private void FlushJoints()
    {
        if (!_jointsPending) return;
        _jointsPending = false;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Link is not null) continue;
            if (!TryBuild(joint)) _jointsPending = true;
        }
    }

    private bool TryBuild(Joint joint)
    {
        var own = joint.GetComponent<Rigidbody>();
        if (own?.Sim is not { Removed: false } body) return false;
        SimBody? connected = null;
        if (joint.ConnectedBody is { } other)
        {
            if (other.Sim is not { Removed: false } otherSim) return false;
            connected = otherSim;
        }
        if (connected == body) return false;

        var world = _world!;
        JBody first = connected?.Body ?? world.NullBody;
        JBody second = body.Body;
        var t = joint.Transform;
        var anchor = JitterMath.ToJ(t.TransformPoint(joint.Anchor));
        var axis = joint.WorldAxis;
        if (!float.IsFinite(axis.X) || axis.LengthSquared() < 1e-12f) axis = Vector3.UnitY;
        var worldAxis = JitterMath.ToJ(axis);

        var socket = world.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(anchor);
        var cone = world.CreateConstraint<ConeLimit>(first, second);
        float swing = Math.Clamp(joint.SwingLimit, 0.5f, 179.5f);
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, swing));
        var twist = world.CreateConstraint<TwistAngle>(first, second);
        float low = Math.Clamp(MathF.Min(joint.LowTwistLimit, joint.HighTwistLimit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(joint.LowTwistLimit, joint.HighTwistLimit), -179f, 179f);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, high));
        var link = new JointLink(body, connected, socket, cone, twist);
        joint.Link = link;
        (body.Links ??= new List<JointLink>()).Add(link);
        if (connected is not null) (connected.Links ??= new List<JointLink>()).Add(link);
        UpdateJoint(joint);
        return true;
    }

    private readonly List<Vector3> _anchorScratch = new();

    /// <summary>
    /// Before a body is rebuilt (its colliders changed, so its centre of mass may move), where its joints hold
    /// it, in its transform's frame: Jitter2 keeps anchors relative to the centre of mass, so they are put back.
    /// </summary>
    private void KeepAnchors(SimBody sim)
    {
        _anchorScratch.Clear();
        if (sim.Links is not { } links || links.Count == 0) return;
        var rotation = JitterMath.ToQ(sim.Body.Orientation);
        var origin = JitterMath.ToV(sim.Body.Position) - Vector3.Transform(sim.CenterOfMass, rotation);
        var inverse = Quaternion.Conjugate(rotation);
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var anchor = JitterMath.ToV(link.Body == sim ? link.Socket.Anchor2 : link.Socket.Anchor1);
            _anchorScratch.Add(Vector3.Transform(anchor - origin, inverse));
        }
    }

    private void RestoreAnchors(SimBody sim)
    {
        if (sim.Links is not { } links || _anchorScratch.Count != links.Count) return;
        var frame = sim.Frame;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var anchor = JitterMath.ToJ(frame.Position + Vector3.Transform(_anchorScratch[i], frame.Rotation));
            if (link.Body == sim) link.Socket.Anchor2 = anchor;
            else link.Socket.Anchor1 = anchor;
        }
        _anchorScratch.Clear();
    }

    /// <summary>Joints act only while both sides are simulated, unless told to hold kinematic bodies too.</summary>
    private void UpdateJoints()
    {
        for (int i = 0; i < _joints.Count; i++) UpdateJoint(_joints[i]);
    }

    private static void UpdateJoint(Joint joint)
    {
        if (joint.Link is not { } link) return;
        bool kinematic = link.Body.IsKinematic || (link.Connected?.IsKinematic ?? false);
        link.SetActive(!kinematic || joint.HoldsKinematic);
    }
}
