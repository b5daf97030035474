using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Physics;

public class JointTests
{
    private static (Rigidbody Anchor, Rigidbody Limb, Joint Joint) Pendulum(bool kinematicLimb = false)
    {
        // A fixed shoulder and an arm hanging from it along -Y.
        var shoulder = new GameObject("Shoulder");
        shoulder.Transform.Position = new Vector3(0f, 3f, 0f);
        shoulder.AddComponent<SphereCollider>().Radius = 0.1f;
        var anchor = shoulder.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;

        var arm = new GameObject("Arm");
        arm.Transform.Position = new Vector3(0f, 2.5f, 0f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 0.8f;
        var limb = arm.AddComponent<Rigidbody>();
        limb.IsKinematic = kinematicLimb;
        var joint = arm.AddComponent<Joint>();
        joint.ConnectedBody = anchor;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.Axis = -Vector3.UnitY;
        joint.SwingLimit = 30f;
        joint.LowTwistLimit = -10f;
        joint.HighTwistLimit = 10f;
        joint.HoldsKinematic = true;
        return (anchor, limb, joint);
    }

    [Fact]
    public void A_jointed_pair_pushed_hard_stays_within_its_swing_and_twist_limits()
    {
        using var host = new HeadlessHost();
        var (_, limb, joint) = Pendulum();
        host.Step();

        float maxSwing = 0f, maxTwist = 0f, maxGap = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            limb.AddForceAtPosition(new Vector3(30f, 0f, 10f), limb.Transform.Position + new Vector3(0f, -0.4f, 0f));
            limb.AddTorque(new Vector3(0f, 5f, 0f));
            host.Step();
            var down = Vector3.Transform(-Vector3.UnitY, limb.Transform.Rotation);
            maxSwing = MathF.Max(maxSwing, MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg);
            maxTwist = MathF.Max(maxTwist, MathF.Abs(TwistAboutY(limb.Transform.Rotation)));
            var socket = limb.Transform.TransformPoint(joint.Anchor);
            maxGap = MathF.Max(maxGap, Vector3.Distance(socket, new Vector3(0f, 3f, 0f)));
        }

        Assert.True(maxSwing > 20f, $"the push should swing the arm towards its limit, swung {maxSwing:F1}");
        Assert.InRange(maxSwing, 0f, 30f + 4f);
        Assert.InRange(maxTwist, 0f, 10f + 4f);
        Assert.InRange(maxGap, 0f, 0.05f);
    }

    [Fact]
    public void A_joint_between_animated_limbs_waits_until_both_are_simulated_and_then_holds_them_together()
    {
        using var host = new HeadlessHost();
        var (hips, limb, joint) = Pendulum(kinematicLimb: true);
        joint.HoldsKinematic = false;
        host.RunFor(0.1f);
        Assert.False(joint.IsHolding);

        // While animated, the limb goes where its transform says, joint or not.
        limb.Transform.Position = new Vector3(0.3f, 2.5f, 0f);
        host.RunFor(0.1f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 2.5f, 0f), limb.WorldCenterOfMass) < 1e-3f);
        limb.Transform.Position = new Vector3(0f, 2.5f, 0f);
        host.RunFor(0.05f);

        // The ragdoll switches on: both fall, held together at the socket.
        hips.IsKinematic = false;
        limb.IsKinematic = false;
        host.RunFor(0.5f);

        Assert.True(joint.IsHolding);
        Assert.True(hips.Transform.Position.Y < 2f, "the pair falls");
        var socket = limb.Transform.TransformPoint(joint.Anchor);
        Assert.True(Vector3.Distance(socket, hips.Transform.Position) < 0.05f, $"socket {socket}, hips {hips.Transform.Position}");
    }

    [Fact]
    public void A_simulated_limb_breaks_free_of_a_kinematic_one_unless_told_to_hold_it()
    {
        using var host = new HeadlessHost();
        var (hips, limb, joint) = Pendulum();
        joint.HoldsKinematic = false;

        host.RunFor(0.5f);

        Assert.False(joint.IsHolding);
        Assert.True(limb.Transform.Position.Y < 1.5f, $"the limb should fall away, it is at {limb.Transform.Position}");
        Assert.Equal(new Vector3(0f, 3f, 0f), hips.Transform.Position);
    }

    [Fact]
    public void A_ragdoll_whose_limb_colliders_switch_on_with_it_keeps_its_joints_where_they_were()
    {
        using var host = new HeadlessHost();
        // Bones have their origin at the joint and their collider halfway down the bone, so switching the
        // colliders on moves each body's centre of mass.
        var hips = Bone("Hips", null, new Vector3(0f, 2f, 0f), new Vector3(0f, 0.15f, 0f));
        var thigh = Bone("Thigh", hips.Transform, new Vector3(0.2f, -0.1f, 0f), new Vector3(0f, -0.25f, 0f));
        var joint = thigh.AddComponent<Joint>();
        joint.ConnectedBody = hips.GetComponent<Rigidbody>();
        joint.Axis = -Vector3.UnitY;
        var restInHips = hips.Transform.InverseTransformPoint(thigh.Transform.TransformPoint(joint.Anchor));
        // Animated for a while: the hips walk forward.
        for (int i = 0; i < 30; i++)
        {
            hips.Transform.Position += new Vector3(0f, 0f, 0.02f);
            host.Step();
        }
        Assert.False(joint.IsHolding);

        foreach (var bone in new[] { hips, thigh })
        {
            bone.GetComponent<CapsuleCollider>()!.Enabled = true;
            bone.GetComponent<Rigidbody>()!.IsKinematic = false;
        }
        float maxGap = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            var socket = thigh.Transform.TransformPoint(joint.Anchor);
            maxGap = MathF.Max(maxGap, Vector3.Distance(socket, hips.Transform.TransformPoint(restInHips)));
        }

        Assert.True(joint.IsHolding);
        Assert.InRange(maxGap, 0f, 0.03f);
    }

    [Fact]
    public void A_limb_switched_off_and_on_again_is_held_by_its_joint_again()
    {
        using var host = new HeadlessHost();
        var (_, limb, joint) = Pendulum();
        host.RunFor(0.2f);

        limb.GameObject.SetActive(false);
        host.RunFor(0.2f);
        Assert.False(joint.IsHolding);
        limb.GameObject.SetActive(true);
        float maxGap = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            limb.AddForce(new Vector3(20f, 0f, 0f));
            host.Step();
            maxGap = MathF.Max(maxGap, Vector3.Distance(limb.Transform.TransformPoint(joint.Anchor), new Vector3(0f, 3f, 0f)));
        }

        Assert.True(joint.IsHolding);
        Assert.InRange(maxGap, 0f, 0.05f);
    }

    private static GameObject Bone(string name, Transform? parent, Vector3 localPosition, Vector3 colliderCenter)
    {
        var bone = new GameObject(name);
        if (parent is not null) bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = localPosition;
        var capsule = bone.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.08f;
        capsule.Height = 0.45f;
        capsule.Center = colliderCenter;
        capsule.Enabled = false;
        bone.AddComponent<Rigidbody>().IsKinematic = true;
        return bone;
    }

    private static float TwistAboutY(Quaternion q)
    {
        // Swing-twist split: the twist part is the rotation about Y.
        var twist = Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, q.W));
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(twist.W), 0f, 1f)) * MathUtil.Rad2Deg;
        return angle;
    }
}
