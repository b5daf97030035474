/*
 * Checks IKPoseManager, which shows poses by moving target transforms and pointing an IKManager's
 * controls at them, and IKPoseFiles, which reads and writes poses as JSON. RigWithTool puts the
 * tool on a CharacterRig, and the first host step creates the container of targets, so a test must
 * step before it reads a target or applies a pose. Later steps blend the sequence by the
 * interpolator, while ApplyPose and CapturePose work directly on the targets. The file tests use
 * IKPoseFiles alone and need no rig.
 */
using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

public class IKPoseTests
{
    /// <summary>Pose k puts the left hand at (k, 0, 0) and the right hand at (0, k, 0), turned k × 30 degrees about Y.</summary>
    private static IKPoseSequence ThreePoses()
    {
        var sequence = new IKPoseSequence();
        // Positions equal to the index make a blend easy to read: the left hand's X and the right
        // hand's Y come out as the interpolator itself.
        for (int k = 0; k < 3; k++)
        {
            var pose = new IKPose { Name = $"pose {k}" };
            pose.ikControls.Add(new IKControlDescription { bone = IKGoal.LeftHand, position = new Vector3(k, 0f, 0f), rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 6f) });
            pose.ikControls.Add(new IKControlDescription { bone = IKGoal.RightHand, position = new Vector3(0f, k, 0f) });
            sequence.poses.Add(pose);
        }
        return sequence;
    }

    /// <summary>
    /// A null sequence leaves the tool without anything to play. The caller disposes the rig, which
    /// owns the host.
    /// </summary>
    private static (CharacterRig Rig, IKPoseManager Tool) RigWithTool(IKPoseSequence? sequence)
    {
        var rig = new CharacterRig();
        var tool = rig.Root.AddComponent<IKPoseManager>();
        tool.Reset();
        tool.poseSequence = sequence;
        return (rig, tool);
    }

    [Fact]
    public void Start_makes_a_container_with_one_target_per_goal_and_hint()
    {
        var (rig, tool) = RigWithTool(ThreePoses());
        using var _ = rig;
        Assert.False(tool.Initialized);
        // Moved before the first step, so the container's world position shows that it sits at the
        // character and not at the world origin.
        rig.Root.Transform.Position = new Vector3(5f, 0f, 0f);
        rig.Host.Step();
        Assert.True(tool.Initialized);
        Assert.Same(rig.IK, tool.ikManager);
        var container = tool.Container!;
        Assert.Equal("[RUNTIME CONTAINER]", container.Name);
        Assert.Same(rig.Root.Transform, container.Parent);
        Assert.Equal(new Vector3(5f, 0f, 0f), container.Position);
        // Child order is part of the check: the four goals come first, then the four hints.
        Assert.Equal(new[] { "LeftFoot", "RightFoot", "LeftHand", "RightHand", "LeftKnee", "RightKnee", "LeftElbow", "RightElbow" },
            Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).Name));
        Assert.Same(container, tool.GoalTransform(IKGoal.RightHand)!.Parent);
        Assert.Same(container, tool.HintTransform(IKHint.LeftKnee)!.Parent);
    }

    [Fact]
    public void Interpolator_past_the_last_pose_clamps_to_it_and_shows_it_exactly()
    {
        var (rig, tool) = RigWithTool(ThreePoses());
        using var _ = rig;
        // Three poses have indices 0 to 2, so 2.5 is cut to 2 and the cut value is written back to
        // the field.
        tool.interpolator = 2.5f;
        rig.Host.Step();
        Assert.Equal(2f, tool.interpolator);
        Assert.Equal(2, tool.Max);
        Assert.Same(tool.poseSequence!.poses[2], tool.CurrentPose);
        // After the last pose the next one wraps round to the first. The fraction is 0 there, so
        // nothing of pose 0 mixes into the result.
        Assert.Same(tool.poseSequence.poses[0], tool.NextPose);
        Assert.Equal(new Vector3(2f, 0f, 0f), tool.GoalTransform(IKGoal.LeftHand)!.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, 0f), tool.GoalTransform(IKGoal.RightHand)!.LocalPosition);
    }

    [Fact]
    public void Fractional_interpolator_blends_the_two_poses_around_it()
    {
        var (rig, tool) = RigWithTool(ThreePoses());
        using var _ = rig;
        // The whole part picks poses 1 and 2 and the fraction 0.25 is the share of the second: 1 +
        // 0.25 × (2 - 1) = 1.25.
        tool.interpolator = 1.25f;
        rig.Host.Step();
        var left = tool.GoalTransform(IKGoal.LeftHand)!;
        Assert.Equal(1.25f, left.LocalPosition.X, 5);
        Assert.Equal(1.25f, tool.GoalTransform(IKGoal.RightHand)!.LocalPosition.Y, 5);
        // For a turn about Y alone, the quaternion's Y is the sine and its W the cosine of half
        // the angle, hence the doubled arctangent.
        float yaw = 2f * MathF.Atan2(left.LocalRotation.Y, left.LocalRotation.W) * 180f / MathF.PI;
        Assert.InRange(yaw, 37f, 38f); // a normalised blend of 30 and 60 degrees by a quarter

        var controls = rig.IK.ikControls;
        Assert.Equal(2, controls.Count);
        // The sequence's controls act at full weight, and the hint is null because these poses
        // define none.
        Assert.All(controls, c => Assert.Equal((true, 1f, 1f, 1f, (Transform?)null), (c.ikActive, c.weight, c.positionWeight, c.rotationWeight, c.hint)));
        Assert.Same(left, controls[0].target);
    }

    [Fact]
    public void Pose_mode_shows_the_current_pose_without_blending()
    {
        var (rig, tool) = RigWithTool(ThreePoses());
        using var _ = rig;
        // Blending would put the hand at X = 0.5; pose mode shows pose 0 as stored, at zero.
        tool.interpolator = 0.5f;
        tool.SwitchMode();
        rig.Host.Step();
        Assert.Equal(Vector3.Zero, tool.GoalTransform(IKGoal.LeftHand)!.LocalPosition);
    }

    [Fact]
    public void Button_caption_follows_the_mode()
    {
        var (rig, tool) = RigWithTool(null);
        using var _ = rig;
        Assert.Equal("Enter Pose Mode", tool.buttonCaption);
        tool.SwitchMode();
        Assert.Equal("Exit Pose Mode", tool.buttonCaption);
        tool.SwitchMode();
        Assert.Equal("Enter Pose Mode", tool.buttonCaption);
    }

    [Fact]
    public void Missing_or_short_poses_leave_the_manager_alone_or_hold_the_stored_goal()
    {
        var (rig, tool) = RigWithTool(null);
        using var _ = rig;
        // Added by hand, so its survival shows that without a sequence the tool does not rebuild
        // the manager's control list.
        rig.IK.ikControls.Add(new IKControl(IKGoal.LeftFoot, null));
        tool.interpolator = 3f;
        rig.Host.Step(2);
        Assert.Single(rig.IK.ikControls);
        Assert.Equal(0f, tool.interpolator);

        var sequence = ThreePoses();
        // Pose 1 loses its right hand, so there is nothing to blend towards and the hand stays at
        // pose 0's Y = 0. The left hand is in both poses and still reaches 0.5.
        sequence.poses[1].ikControls.RemoveAt(1);
        tool.poseSequence = sequence;
        tool.interpolator = 0.5f;
        rig.Host.Step();
        Assert.Equal(0f, tool.GoalTransform(IKGoal.RightHand)!.LocalPosition.Y, 5);
        Assert.Equal(0.5f, tool.GoalTransform(IKGoal.LeftHand)!.LocalPosition.X, 5);
    }

    [Fact]
    public void Applied_pose_places_targets_from_this_object_and_only_the_hints_act()
    {
        var (rig, tool) = RigWithTool(null);
        using var _ = rig;
        // Moved and turned, so a pose wrongly applied in world space would miss the expected
        // positions.
        rig.Root.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The targets ApplyPose writes to are made in this step.
        rig.Host.Step();
        var pose = IKPoseFiles.LoadBuiltIn("Balance");
        tool.ApplyPose(pose);

        var left = tool.GoalTransform(IKGoal.LeftHand)!;
        Assert.True(Vector3.Distance(rig.Root.Transform.TransformPoint(pose.ikControls[0].position), left.Position) < 1e-5f);
        Assert.True(Vector3.Distance(rig.Root.Transform.TransformPoint(pose.ikControls[0].hintPosition), tool.HintTransform(IKHint.LeftElbow)!.Position) < 1e-5f);
        var control = rig.IK.ikControls[0];
        // Position and rotation weights of 0 keep the hand goal from pulling, while the control
        // weight of 1 lets its hint act.
        Assert.Equal((IKGoal.LeftHand, true, 1f, 0f, 0f), (control.bone, control.ikActive, control.weight, control.positionWeight, control.rotationWeight));
        Assert.Same(tool.HintTransform(IKHint.LeftElbow), control.hint);

        // Capturing reverses the transform, turning the targets' world positions back into
        // positions relative to the character, so the applied pose should come back.
        var captured = tool.CapturePose("again");
        Assert.True(Vector3.Distance(pose.ikControls[1].position, captured.ikControls[1].position) < 1e-5f);
        Assert.True(captured.ikControls[1].hasHint);
    }

    [Fact]
    public void Pose_files_round_trip_and_the_built_in_sequence_loads()
    {
        var pose = ThreePoses().poses[1];
        pose.ikControls[0].hasHint = true;
        pose.ikControls[0].hintPosition = new Vector3(0.5f, 0.25f, -1f);
        var folder = Path.Combine(Path.GetTempPath(), "coin-tower-poses-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The sequence file written below refers to the pose by this name.
            pose.Name = "Roundtrip";
            var path = IKPoseFiles.SavePose(pose, folder);
            var back = IKPoseFiles.LoadPose(path);
            Assert.Equal("Roundtrip", back.Name);
            Assert.Equal(2, back.ikControls.Count);
            Assert.Equal(pose.ikControls[0].position, back.ikControls[0].position);
            Assert.Equal(pose.ikControls[0].hintPosition, back.ikControls[0].hintPosition);
            // The dot product of two equal unit quaternions is 1, so this accepts only the
            // rounding of the stored rotation.
            Assert.True(Quaternion.Dot(pose.ikControls[0].rotation, back.ikControls[0].rotation) > 0.99999f);
            Assert.False(back.ikControls[1].hasHint);

            // Pose names are looked up beside the sequence file, and a repeated name gives a
            // repeated entry.
            File.WriteAllText(Path.Combine(folder, "Seq.json"), "{ \"name\": \"Seq\", \"poses\": [\"Roundtrip\", \"Roundtrip\"] }");
            Assert.Equal(2, IKPoseFiles.LoadSequence(Path.Combine(folder, "Seq.json")).poses.Count);
        }
        finally
        {
            // Runs even when a check fails, so no temporary folder is left behind.
            Directory.Delete(folder, true);
        }

        var cheer = IKPoseFiles.LoadBuiltInSequence("Cheer");
        Assert.Equal(new[] { "Balance", "HandsUp" }, cheer.poses.Select(p => p.Name));
        Assert.Equal(2, IKPoseFiles.LoadBuiltIn("WideStance").ikControls.Count);
    }

    /// <summary>
    /// The first two messages name the control and the field. LeftElbow is a hint and not a goal,
    /// so it fails while the JSON is being read and is reported by line. An all-zero rotation has
    /// no length and cannot be normalised.
    /// </summary>
    [Theory]
    [InlineData("{ \"ikControls\": [ { \"position\": [0, 0, 0] } ] }", "bad.json: ikControls[0]: \"bone\" is missing")]
    [InlineData("{ \"ikControls\": [ { \"bone\": \"LeftHand\", \"position\": [0, 0] } ] }", "bad.json: ikControls[0]: \"position\" should be [x, y, z]")]
    [InlineData("{ \"ikControls\": [ { \"bone\": \"LeftElbow\", \"position\": [0, 0, 0] } ] }", "bad.json: line 1:")]
    [InlineData("{ \"ikControls\": [ { \"bone\": \"LeftHand\", \"position\": [0, 0, 0], \"rotation\": [0, 0, 0, 0] } ] }", "\"rotation\" is all zero")]
    public void A_broken_pose_file_says_where_and_why(string json, string expected)
    {
        // The name is only a label for the message; the text is parsed straight from the string.
        var e = Assert.Throws<InvalidDataException>(() => IKPoseFiles.ParsePose(json, "bad.json"));
        Assert.Contains(expected, e.Message);
    }
}
