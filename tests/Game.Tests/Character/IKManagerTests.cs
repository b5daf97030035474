/*
 * Checks that IKManager passes its controls, look-at settings and bone overrides to the Animator
 * during a host step. Most tests change fields on a CharacterRig, step the host and read the
 * weights or bone transforms back from the animator. RigWithControls supplies a shared starting
 * set with a master weight of 0.5, while tests of overrides, events and actual hand movement start
 * from a bare rig. The helper and mapping tests need no step, as they only read fields and return
 * values.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

public class IKManagerTests
{
    /// <summary>
    /// The right hand has both a target and a hint, while the left foot has a hint only, so the two
    /// paths through a control are both present. The caller disposes the rig.
    /// </summary>
    private static CharacterRig RigWithControls()
    {
        var rig = new CharacterRig();
        var hand = rig.Target("hand goal", new Vector3(0.2f, 0.6f, 0.1f));
        var elbow = rig.Target("elbow hint", new Vector3(0.4f, 0.6f, -0.2f));
        rig.IK.ikControls.Add(new IKControl(IKGoal.RightHand, hand, elbow, ikActive: true, weight: 0.8f, positionWeight: 0.5f, rotationWeight: 0.25f));
        rig.IK.ikControls.Add(new IKControl(IKGoal.LeftFoot, null, rig.Target("knee hint", new Vector3(0f, 0.3f, 1f)), ikActive: true, weight: 0.6f));
        rig.IK.lookIK = new LookIK(rig.Target("look", new Vector3(0f, 1f, 3f)), 0.9f, 0.2f, 0.7f);
        // A master weight other than 1 makes a missing multiplication show up in the expected
        // values.
        rig.IK.masterWeight = 0.5f;
        return rig;
    }

    [Fact]
    public void Goals_hints_and_look_at_take_the_weights_scaled_by_the_master_weight()
    {
        using var rig = RigWithControls();
        rig.Host.Step();
        var a = rig.Animator;

        // Goal weights multiply three factors: 0.5 × 0.5 × 0.8 = 0.2 for position and 0.5 × 0.25 ×
        // 0.8 = 0.1 for rotation. The hint has no weight of its own and takes master × control
        // weight, 0.4.
        Assert.Equal(0.5f * 0.5f * 0.8f, a.GetIKPositionWeight(IKGoal.RightHand), 5);
        Assert.Equal(0.5f * 0.25f * 0.8f, a.GetIKRotationWeight(IKGoal.RightHand), 5);
        Assert.Equal(0.5f * 0.8f, a.GetIKHintPositionWeight(IKHint.RightElbow), 5);
        Assert.Equal(new Vector3(0.2f, 0.6f, 0.1f), a.GetIKPosition(IKGoal.RightHand));
        Assert.Equal(new Vector3(0.4f, 0.6f, -0.2f), a.GetIKHintPosition(IKHint.RightElbow));
        Assert.Equal(0.5f * 0.9f, a.LookAtWeight, 5);
        // Only the overall look-at weight is scaled by the master weight; the body and head shares
        // arrive unchanged, since they divide up a weight that is already scaled.
        Assert.Equal(0.2f, a.LookAtBodyWeight, 5);
        Assert.Equal(0.7f, a.LookAtHeadWeight, 5);
        Assert.Equal(0f, a.LookAtEyesWeight);
        Assert.Equal(0.5f, a.LookAtClampWeight);
        Assert.Equal(new Vector3(0f, 1f, 3f), a.LookAtPosition);
    }

    [Fact]
    public void A_hint_without_a_target_zeroes_the_goal_and_weights_the_hint()
    {
        using var rig = RigWithControls();
        // Starting from 1 proves that the manager writes the zero itself, rather than the weight
        // never having been set.
        rig.Animator.SetIKPositionWeight(IKGoal.LeftFoot, 1f);
        rig.Host.Step();
        Assert.Equal(0f, rig.Animator.GetIKPositionWeight(IKGoal.LeftFoot));
        Assert.Equal(0f, rig.Animator.GetIKRotationWeight(IKGoal.LeftFoot));
        Assert.Equal(0.5f * 0.6f, rig.Animator.GetIKHintPositionWeight(IKHint.LeftKnee), 5);
    }

    [Fact]
    public void With_IK_off_every_goal_and_the_look_at_are_zeroed_and_hints_are_left_alone()
    {
        using var rig = RigWithControls();
        rig.Host.Step();
        // The first step has already put non-zero weights on the animator, so the zeros after the
        // second step must come from an active reset.
        rig.IK.ikActive = false;
        // Set between the two steps to a value the manager would not produce (its own would be
        // 0.4), so finding 0.7 afterwards shows that the hint was not written.
        rig.Animator.SetIKHintPositionWeight(IKHint.RightElbow, 0.7f);
        rig.Host.Step();
        var a = rig.Animator;
        Assert.Equal(0f, a.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(0f, a.GetIKRotationWeight(IKGoal.RightHand));
        Assert.Equal(0f, a.GetIKPositionWeight(IKGoal.LeftFoot));
        Assert.Equal(0f, a.LookAtWeight);
        Assert.Equal(0.7f, a.GetIKHintPositionWeight(IKHint.RightElbow));
    }

    [Fact]
    public void An_inactive_control_is_zeroed_while_the_others_still_act()
    {
        using var rig = RigWithControls();
        // Index 0 is the right hand, the first control RigWithControls adds; the left foot's hint
        // should still get 0.5 × 0.6 = 0.3.
        rig.IK.ikControls[0].ikActive = false;
        rig.Host.Step();
        Assert.Equal(0f, rig.Animator.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(0.5f * 0.6f, rig.Animator.GetIKHintPositionWeight(IKHint.LeftKnee), 5);
    }

    [Fact]
    public void Master_weight_zero_zeroes_every_weight_but_keeps_the_controls()
    {
        using var rig = RigWithControls();
        rig.IK.doOverrides = true;
        // Without this 40 degree override the head would rest at identity anyway, and the last
        // check would prove nothing about the master weight.
        rig.IK.boneOverrides.Add(new BoneRotationOverrides { bone = HumanBodyBones.Head, weight = 1f, localEuler = new Vector3(0f, 40f, 0f) });
        rig.IK.masterWeight = 0f;
        rig.Host.Step();
        var a = rig.Animator;
        Assert.Equal(2, rig.IK.ikControls.Count);
        Assert.Equal(0f, a.GetIKPositionWeight(IKGoal.RightHand));
        Assert.Equal(0f, a.GetIKRotationWeight(IKGoal.RightHand));
        Assert.Equal(0f, a.GetIKHintPositionWeight(IKHint.RightElbow));
        Assert.Equal(0f, a.GetIKHintPositionWeight(IKHint.LeftKnee));
        Assert.Equal(0f, a.LookAtWeight);
        Assert.Equal(Quaternion.Identity, a.GetBoneTransform(HumanBodyBones.Head)!.LocalRotation);
    }

    /// <summary>
    /// Yaw is 40 degrees × weight × master weight, so 0.5 gives 20 and a master of 0.25 gives 10. A
    /// weight of 3 counts as 1 and stays at 40 instead of reaching 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 40f)]
    [InlineData(0.5f, 1f, 20f)]
    [InlineData(1f, 0.25f, 10f)]
    [InlineData(3f, 1f, 40f)]
    public void Bone_override_turns_the_bone_by_weight_times_master_weight(float weight, float master, float expectedYaw)
    {
        using var rig = new CharacterRig();
        rig.IK.doOverrides = true;
        rig.IK.masterWeight = master;
        rig.IK.boneOverrides.Add(new BoneRotationOverrides { bone = HumanBodyBones.Head, weight = weight, localEuler = new Vector3(0f, 40f, 0f) });
        rig.Host.Step();
        float yaw = MathUtil.DeltaAngle(0f, MathUtil.ToEuler(rig.Animator.GetBoneTransform(HumanBodyBones.Head)!.LocalRotation).Y);
        // Zero decimals compares whole degrees, which absorbs the rounding of the conversion from
        // quaternion to Euler angles.
        Assert.Equal(expectedYaw, yaw, 0);
        // With overrides off, the next frame shows the rest pose again, so an override must not
        // leave a lasting turn on the bone.
        rig.IK.doOverrides = false;
        rig.Host.Step();
        Assert.Equal(Quaternion.Identity, rig.Animator.GetBoneTransform(HumanBodyBones.Head)!.LocalRotation);
    }

    [Fact]
    public void Events_frame_every_pass_and_start_announces_the_manager()
    {
        var journal = new List<string>();
        IKManager? announced = null;
        using var rig = new CharacterRig();
        // Subscribing after the rig is built is early enough, because the announcement comes
        // during the first step and not on construction.
        IKManager.InitializedEvent.Add(m => announced = m);
        // Each handler records the weight at the moment it runs, which shows on which side of the
        // manager's writes it is called.
        rig.IK.BeforeOnAnimatorIK += () => journal.Add($"before {rig.Animator.GetIKPositionWeight(IKGoal.LeftHand)}");
        rig.IK.AfterOnAnimatorIK += () => journal.Add($"after {rig.Animator.GetIKPositionWeight(IKGoal.LeftHand)}");
        rig.IK.ikControls.Add(new IKControl(IKGoal.LeftHand, rig.Target("t", Vector3.One), null, true, 1f, 1f, 0f));
        rig.Host.Step(2);
        Assert.Same(rig.IK, announced);
        // The second frame begins with 1 because the animator keeps goal weights from one frame to
        // the next.
        Assert.Equal(new[] { "before 0", "after 1", "before 1", "after 1" }, journal);
    }

    [Fact]
    public void Hand_and_look_helpers_set_the_documented_fields()
    {
        using var rig = RigWithControls();
        rig.IK.ikControls.Add(new IKControl(IKGoal.LeftHand, null));
        // Switched off first, so that the next check shows SetHandsIKState(true) turning the whole
        // manager on as well as the hand controls.
        rig.IK.ikActive = false;
        rig.IK.SetHandsIKState(true);
        Assert.True(rig.IK.ikActive);
        Assert.True(rig.IK.GetIKControl(IKGoal.LeftHand)!.ikActive);
        Assert.True(rig.IK.GetIKControl(IKGoal.LeftFoot)!.ikActive, "feet are left as they were");
        rig.IK.SetHandsIKState(false);
        Assert.False(rig.IK.GetIKControl(IKGoal.RightHand)!.ikActive);
        Assert.True(rig.IK.GetIKControl(IKGoal.LeftFoot)!.ikActive);

        var look = rig.Target("new look", Vector3.UnitX);
        rig.IK.SetLookTarget(look);
        Assert.True(rig.IK.ikActive);
        Assert.Same(look, rig.IK.lookIK.lookTarget);
        // The rig began with a weight of 0.9 and a head weight of 0.7, so the helper replaces them
        // with its own values along with the target.
        Assert.Equal((1f, 1f, 0.2f), (rig.IK.lookIK.weight, rig.IK.lookIK.headWeight, rig.IK.lookIK.bodyWeight));
        // The rig has no right foot control, and the lookup answers null instead of throwing or
        // adding one.
        Assert.Null(rig.IK.GetIKControl(IKGoal.RightFoot));
        Assert.Same(rig.Animator.GetBoneTransform(HumanBodyBones.RightHand), rig.IK.GetBoneTransform(HumanBodyBones.RightHand));
    }

    [Fact]
    public void Control_maps_its_limb_to_the_hint_and_end_bone()
    {
        Assert.Equal((IKHint.LeftKnee, HumanBodyBones.LeftFoot), (new IKControl(IKGoal.LeftFoot, null).GetHint(), new IKControl(IKGoal.LeftFoot, null).GetHumanBodyBone()));
        Assert.Equal((IKHint.RightElbow, HumanBodyBones.RightHand), (new IKControl(IKGoal.RightHand, null).GetHint(), new IKControl(IKGoal.RightHand, null).GetHumanBodyBone()));
        // The description derives its hint from the bone by the same pairing as IKControl: hands
        // to elbows and feet to knees, on the same side.
        Assert.Equal(IKHint.RightKnee, new IKControlDescription { bone = IKGoal.RightFoot }.hint);
        Assert.Equal(IKHint.LeftElbow, new IKControlDescription { bone = IKGoal.LeftHand }.hint);
    }

    [Fact]
    public void IK_moves_the_hand_onto_its_target_in_the_same_frame()
    {
        using var rig = new CharacterRig();
        var shoulder = rig.Animator.GetBoneTransform(HumanBodyBones.RightUpperArm)!.Position;
        // Placed relative to the shoulder, about 0.16 units away, so the goal stays within the
        // arm's reach wherever the proportions put the shoulder.
        var goal = rig.Target("goal", shoulder + new Vector3(0.1f, -0.05f, 0.12f));
        rig.IK.ikControls.Add(new IKControl(IKGoal.RightHand, goal, null, true, 1f, 1f, 1f));
        // A single step has to be enough: the manager sets the goal and the animator solves the
        // arm within the same frame.
        rig.Host.Step();
        Assert.True(Vector3.Distance(goal.Position, rig.Animator.GetBoneTransform(HumanBodyBones.RightHand)!.Position) < 1e-3f);
    }
}
