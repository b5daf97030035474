using System.Numerics;
using CoinTower.Engine.Animation;

namespace CoinTower.Engine.Tests.Animation;

public class SkeletonAndClipTests
{
    [Theory]
    [InlineData(HumanBodyBones.LeftFoot, 5)]
    [InlineData(HumanBodyBones.RightFoot, 6)]
    [InlineData(HumanBodyBones.LeftHand, 17)]
    [InlineData(HumanBodyBones.RightHand, 18)]
    [InlineData(HumanBodyBones.Hips, 0)]
    [InlineData(HumanBodyBones.UpperChest, 54)]
    public void Bone_ids_are_the_standard_numbers(HumanBodyBones bone, int id) => Assert.Equal(id, (int)bone);

    [Fact]
    public void Built_skeleton_stands_on_the_ground_facing_forward_with_the_left_side_at_minus_x()
    {
        using var rig = new AnimationRig();
        var p = HumanProportions.Stylised();
        foreach (var id in new[] { HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head,
                     HumanBodyBones.LeftUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.LeftHand, HumanBodyBones.RightFoot })
        {
            var bone = rig.Skeleton.GetBone(id);
            Assert.NotNull(bone);
            Assert.Equal(id.ToString(), bone!.Name);
            Assert.Equal(Quaternion.Identity, bone.LocalRotation);
        }
        Assert.InRange(rig.Bone(HumanBodyBones.LeftFoot).Position.Y, 0f, 0.06f);
        Assert.True(rig.Bone(HumanBodyBones.LeftHand).Position.X < 0f, "the left hand is on the -X side");
        Assert.True(rig.Bone(HumanBodyBones.LeftEye).Position.Z > rig.Bone(HumanBodyBones.Head).Position.Z, "the eyes are in front of the head joint");
        Assert.Null(rig.Skeleton.GetBone(HumanBodyBones.Jaw));
        Assert.Equal(p.hipsHeight, rig.Bone(HumanBodyBones.Hips).Position.Y, 4);
    }

    [Fact]
    public void Clip_passes_through_its_keys_and_holds_its_ends_when_not_looping()
    {
        var clip = new AnimationClip("swing", 1f, isLooping: false)
            .Rotate(HumanBodyBones.Spine, 0f, 0f)
            .Rotate(HumanBodyBones.Spine, 0.5f, 40f)
            .Rotate(HumanBodyBones.Spine, 1f, 10f)
            .MoveHips(0f, 0f, 0f, 0f)
            .MoveHips(1f, 0f, 0.2f, 0f);

        Assert.Equal(40f, AnimationRig.AngleX(clip.SampleRotation(HumanBodyBones.Spine, 0.5f)), 2);
        Assert.Equal(10f, AnimationRig.AngleX(clip.SampleRotation(HumanBodyBones.Spine, 1f)), 2);
        Assert.Equal(10f, AnimationRig.AngleX(clip.SampleRotation(HumanBodyBones.Spine, 5f)), 2);
        Assert.Equal(0f, AnimationRig.AngleX(clip.SampleRotation(HumanBodyBones.Spine, -1f)), 2);
        float quarter = AnimationRig.AngleX(clip.SampleRotation(HumanBodyBones.Spine, 0.25f));
        Assert.InRange(quarter, 10f, 30f);
        Assert.Equal(0.1f, clip.SampleHips(0.5f).Y, 3);
        Assert.Equal(Quaternion.Identity, clip.SampleRotation(HumanBodyBones.Head, 0.3f));
    }

    [Fact]
    public void Looping_clip_runs_smoothly_across_its_seam()
    {
        var clip = new AnimationClip("sway", 1f, isLooping: true)
            .Rotate(HumanBodyBones.Chest, 0f, 0f, 0f, 20f)
            .Rotate(HumanBodyBones.Chest, 0.5f, 0f, 0f, -20f)
            .Rotate(HumanBodyBones.Chest, 1f, 0f, 0f, 20f); // the end is the start again

        float Roll(float t) => MathUtil.DeltaAngle(0f, MathUtil.ToEuler(clip.SampleRotation(HumanBodyBones.Chest, t)).Z);
        Assert.Equal(Roll(0f), Roll(1f), 3);
        Assert.Equal(Roll(0.1f), Roll(1.1f), 3);
        // Symmetric around the seam: as far either side of it gives the same angle, and no jump.
        Assert.Equal(Roll(0.98f), Roll(0.02f), 2);
        Assert.True(MathF.Abs(Roll(0.99f) - Roll(0.01f)) < 1f);
        Assert.Equal(2, clip.KeyCount(HumanBodyBones.Chest));
    }

    [Fact]
    public void Clip_rejects_keys_outside_its_length()
    {
        var clip = new AnimationClip("short", 0.5f, false);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => clip.Rotate(HumanBodyBones.Head, 0.8f, 10f));
        Assert.Contains("\"short\"", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("empty", 0f, false));
    }

    [Fact]
    public void Pose_blend_takes_the_short_way_and_blends_the_hips()
    {
        var a = new HumanPose();
        var b = new HumanPose();
        a.Rotations[(int)HumanBodyBones.Head] = MathUtil.Euler(0f, 170f, 0f);
        b.Rotations[(int)HumanBodyBones.Head] = Quaternion.Negate(MathUtil.Euler(0f, -170f, 0f));
        b.HipsOffset = new Vector3(0f, 1f, 0f);
        var result = new HumanPose();
        HumanPose.Blend(a, b, 0.5f, result);
        float yaw = MathUtil.ToEuler(result.Rotations[(int)HumanBodyBones.Head]).Y;
        Assert.Equal(180f, yaw, 1);
        Assert.Equal(0.5f, result.HipsOffset.Y, 5);
    }
}
