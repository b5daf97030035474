using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Animation;

public class IKTests
{
    /// <summary>Sets the goals it is given in every IK pass and records the pose it found.</summary>
    private sealed class GoalSetter : Behaviour, IAnimatorIKHandler
    {
        [Runtime] public Action<Animator>? OnPass;
        [Runtime] public int Passes;

        public void OnAnimatorIK(Animator animator)
        {
            Passes++;
            OnPass?.Invoke(animator);
        }
    }

    private static float[] Lengths(AnimationRig rig, HumanBodyBones a, HumanBodyBones b, HumanBodyBones c)
        => new[] { Vector3.Distance(rig.Bone(a).Position, rig.Bone(b).Position), Vector3.Distance(rig.Bone(b).Position, rig.Bone(c).Position) };

    [Theory]
    [InlineData(0.05f, -0.15f, 0.1f)]
    [InlineData(-0.12f, -0.1f, 0.12f)]
    [InlineData(0f, 0.1f, 0.18f)]
    public void Hand_reaches_a_goal_within_reach_without_stretching_the_arm(float x, float y, float z)
    {
        using var rig = new AnimationRig();
        var goal = rig.Bone(HumanBodyBones.RightUpperArm).Position + new Vector3(x, y, z);
        var lengths = Lengths(rig, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
        var setter = rig.Root.AddComponent<GoalSetter>();
        setter.OnPass = a =>
        {
            a.SetIKPosition(IKGoal.RightHand, goal);
            a.SetIKPositionWeight(IKGoal.RightHand, 1f);
        };
        rig.Host.Step();

        Assert.Equal(1, setter.Passes);
        Assert.True(Vector3.Distance(goal, rig.Bone(HumanBodyBones.RightHand).Position) < 1e-3f,
            $"hand at {rig.Bone(HumanBodyBones.RightHand).Position}, goal {goal}");
        var after = Lengths(rig, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
        Assert.Equal(lengths[0], after[0], 4);
        Assert.Equal(lengths[1], after[1], 4);
    }

    [Fact]
    public void Goal_out_of_reach_stretches_the_limb_straight_toward_it()
    {
        using var rig = new AnimationRig();
        var goal = new Vector3(2f, 1f, 0f);
        rig.Root.AddComponent<GoalSetter>().OnPass = a =>
        {
            a.SetIKPosition(IKGoal.RightHand, goal);
            a.SetIKPositionWeight(IKGoal.RightHand, 1f);
        };
        rig.Host.Step();
        var shoulder = rig.Bone(HumanBodyBones.RightUpperArm).Position;
        var hand = rig.Bone(HumanBodyBones.RightHand).Position;
        Assert.True(MathUtil.Angle(hand - shoulder, goal - shoulder) < 1f);
    }

    [Fact]
    public void Knee_bends_toward_its_hint_and_forward_without_one()
    {
        using var rig = new AnimationRig();
        var hip = rig.Bone(HumanBodyBones.LeftUpperLeg).Position;
        var goal = hip + new Vector3(0f, -0.3f, 0f); // closer than the straight leg: the knee must bend
        var hint = Vector3.Zero;
        float hintWeight = 0f;
        rig.Root.AddComponent<GoalSetter>().OnPass = a =>
        {
            a.SetIKPosition(IKGoal.LeftFoot, goal);
            a.SetIKPositionWeight(IKGoal.LeftFoot, 1f);
            a.SetIKHintPosition(IKHint.LeftKnee, hint);
            a.SetIKHintPositionWeight(IKHint.LeftKnee, hintWeight);
        };
        rig.Host.Step();
        Assert.True(rig.Bone(HumanBodyBones.LeftLowerLeg).Position.Z > 0.05f, "a straight leg bends its knee forward");

        hint = hip + new Vector3(-1f, -0.15f, 0f);
        hintWeight = 1f;
        rig.Host.Step();
        var knee = rig.Bone(HumanBodyBones.LeftLowerLeg).Position;
        Assert.True(knee.X < hip.X - 0.05f, $"the knee at {knee} should bend out to the left toward the hint");
        Assert.True(Vector3.Distance(goal, rig.Bone(HumanBodyBones.LeftFoot).Position) < 1e-3f);
    }

    [Fact]
    public void Hint_alone_turns_the_bend_and_keeps_the_end_in_place()
    {
        using var rig = new AnimationRig(BentArms());
        rig.Host.Step();
        var handBefore = rig.Bone(HumanBodyBones.LeftHand).Position;
        var shoulder = rig.Bone(HumanBodyBones.LeftUpperArm).Position;
        var hint = shoulder + new Vector3(-0.5f, -0.05f, 0f);
        rig.Root.AddComponent<GoalSetter>().OnPass = a =>
        {
            a.SetIKHintPosition(IKHint.LeftElbow, hint);
            a.SetIKHintPositionWeight(IKHint.LeftElbow, 1f);
        };
        rig.Host.Step();
        Assert.True(Vector3.Distance(handBefore, rig.Bone(HumanBodyBones.LeftHand).Position) < 1e-3f);
        Assert.True(rig.Bone(HumanBodyBones.LeftLowerArm).Position.X < shoulder.X - 0.03f, "the elbow swung out toward the hint");
    }

    [Fact]
    public void Rotation_goal_turns_the_hand_by_its_weight()
    {
        using var rig = new AnimationRig();
        var target = MathUtil.Euler(0f, 90f, 0f);
        rig.Root.AddComponent<GoalSetter>().OnPass = a =>
        {
            a.SetIKRotation(IKGoal.LeftHand, target);
            a.SetIKRotationWeight(IKGoal.LeftHand, 1f);
        };
        rig.Host.Step();
        Assert.True(MathUtil.Angle(target, rig.Bone(HumanBodyBones.LeftHand).Rotation) < 0.1f);
    }

    [Fact]
    public void Head_looks_at_the_target_within_the_clamp()
    {
        using var rig = new AnimationRig();
        var target = Vector3.Zero;
        rig.Root.AddComponent<GoalSetter>().OnPass = a =>
        {
            a.SetLookAtPosition(target);
            a.SetLookAtWeight(1f, 0.3f, 1f, 1f, 0.5f);
        };
        Vector3 Face() => Vector3.Transform(Vector3.UnitZ, rig.Bone(HumanBodyBones.Head).Rotation);
        Vector3 Eyes() => (rig.Bone(HumanBodyBones.LeftEye).Position + rig.Bone(HumanBodyBones.RightEye).Position) * 0.5f;

        target = new Vector3(2f, 1.5f, 2f);
        rig.Host.Step();
        Assert.True(MathUtil.Angle(Face(), target - Eyes()) < 1f, $"face {Face()} should point at the target");
        Assert.True(MathUtil.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rig.Bone(HumanBodyBones.Chest).Rotation)) > 2f, "the body takes a share");

        target = new Vector3(0f, 0.9f, -3f); // straight behind: clamp 0.5 allows 90 degrees
        rig.Host.Step();
        Assert.InRange(MathUtil.Angle(Vector3.UnitZ, Face()), 85f, 95f);
    }

    [Fact]
    public void Bone_override_replaces_the_sampled_rotation_for_one_pass()
    {
        using var rig = new AnimationRig(BentArms());
        var setter = rig.Root.AddComponent<GoalSetter>();
        setter.OnPass = a => a.SetBoneLocalRotation(HumanBodyBones.Neck, MathUtil.Euler(0f, 30f, 0f));
        rig.Host.Step();
        Assert.Equal(30f, MathUtil.ToEuler(rig.Local(HumanBodyBones.Neck)).Y, 2);
        setter.OnPass = null;
        rig.Host.Step();
        Assert.Equal(Quaternion.Identity, rig.Local(HumanBodyBones.Neck));
    }

    [Fact]
    public void IK_pass_runs_after_every_animator_and_before_the_bone_chains()
    {
        using var host = new AnimationRig(BentArms());
        var journal = new List<string>();
        var other = new GameObject("Other");
        HumanSkeletonBuilder.Build(other, HumanProportions.Stylised());
        var otherAnimator = other.AddComponent<Animator>();
        otherAnimator.controller = BentArms();
        var setter = host.Root.AddComponent<GoalSetter>();
        setter.OnPass = _ => journal.Add(otherAnimator.CurrentPose.Rotations[(int)HumanBodyBones.LeftLowerArm] == Quaternion.Identity ? "ik before other animator" : "ik");
        var chain = new GameObject("Chain").AddComponent<ChainProbe>();
        chain.Journal = journal;
        host.Host.Step();
        Assert.Equal(new[] { "ik", "chain" }, journal);
    }

    [Fact]
    public void No_IK_on_a_pose_the_animator_did_not_sample()
    {
        using var rig = new AnimationRig(BentArms());
        var setter = rig.Root.AddComponent<GoalSetter>();
        rig.Host.Step();
        rig.Animator.Enabled = false;
        rig.Host.Step(3);
        Assert.Equal(1, setter.Passes);
    }

    private sealed class ChainProbe : Behaviour
    {
        [Runtime] public List<string>? Journal;
        public override int AnimationOrder => AnimationStage.BoneChains;
        protected override void Animate() => Journal?.Add("chain");
    }

    /// <summary>A controller whose one state bends both elbows by 60 degrees.</summary>
    private static AnimatorController BentArms()
    {
        var clip = new AnimationClip("bent", 1f, true)
            .Rotate(HumanBodyBones.LeftLowerArm, 0f, -60f)
            .Rotate(HumanBodyBones.RightLowerArm, 0f, -60f);
        var c = new AnimatorController("bent");
        c.AddState("Bent", clip);
        return c;
    }
}
