using CoinTower.Engine.Animation;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Animation;

public class AnimatorTests
{
    private const HumanBodyBones Marker = HumanBodyBones.Spine;

    /// <summary>
    /// Idle holds the spine at 0 degrees, Joy at 30 (one-shot, back to idle at its end), Cry at 60 (while the
    /// bool is set), Hop at 90 (any state, on its trigger).
    /// </summary>
    private static AnimatorController Reactions(float fade = 0.15f)
    {
        var c = new AnimatorController("reactions")
            .AddTrigger("joy").AddTrigger("hop").AddBool("cry").AddFloat("speed");
        c.AddState("Idle", AnimationRig.Hold("idle", Marker, 0f));
        c.AddState("Joy", AnimationRig.Hold("joy", Marker, 30f, loop: false, length: 0.5f))
            .AddTransition("Idle", fade).AtExitTime(1f);
        c.AddState("Cry", AnimationRig.Hold("cry", Marker, 60f))
            .AddTransition("Idle", fade).IfNot("cry");
        c.AddState("Hop", AnimationRig.Hold("hop", Marker, 90f, loop: false, length: 0.5f))
            .AddTransition("Idle", fade).AtExitTime(1f);
        c.AddAnyStateTransition("Cry", fade).If("cry");
        c.AddAnyStateTransition("Joy", fade).If("joy").IfNot("cry");
        c.AddAnyStateTransition("Hop", fade).If("hop");
        c.defaultState = "Idle";
        return c;
    }

    private static float Spine(AnimationRig rig) => AnimationRig.AngleX(rig.Local(Marker));

    [Fact]
    public void Parameters_read_back_by_name_and_by_id()
    {
        using var rig = new AnimationRig(Reactions());
        rig.Animator.SetFloat("speed", 0.75f);
        rig.Animator.SetBool(Animator.StringToHash("cry"), true);
        rig.Animator.SetTrigger("joy");

        Assert.Equal(0.75f, rig.Animator.GetFloat(Animator.StringToHash("speed")));
        Assert.True(rig.Animator.GetBool("cry"));
        Assert.True(rig.Animator.GetBool("joy"), "a set trigger reads as true");
        rig.Animator.ResetTrigger("joy");
        Assert.False(rig.Animator.GetBool("joy"));
        Assert.Equal(Animator.StringToHash("joy"), Animator.StringToHash("joy"));
        Assert.NotEqual(Animator.StringToHash("joy"), Animator.StringToHash("sad"));
    }

    [Fact]
    public void Unknown_or_mismatched_parameters_change_nothing_and_warn_once()
    {
        using var rig = new AnimationRig(Reactions());
        using var log = Log.Capture();
        rig.Animator.SetTrigger("dance");
        rig.Animator.SetTrigger("dance");
        rig.Animator.SetFloat("cry", 1f);
        Assert.False(rig.Animator.GetBool("cry"));
        Assert.False(rig.Animator.HasParameter("dance"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("no parameter \"dance\"", log.Lines[0]);
        Assert.Contains("no float parameter \"cry\"", log.Lines[1]);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_others_stay_set()
    {
        using var rig = new AnimationRig(Reactions());
        rig.Host.Step();
        rig.Animator.SetTrigger("joy");
        rig.Animator.SetTrigger("hop");
        rig.Host.Step();

        Assert.Equal("Joy", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("joy"), "joy was used by the transition it fired");
        Assert.True(rig.Animator.GetBool("hop"), "hop has not fired yet, so it stays set");
        rig.Host.Step();
        Assert.Equal("Hop", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("hop"));
    }

    [Fact]
    public void Cross_fade_blends_the_pose_over_its_duration_then_plays_the_new_state_alone()
    {
        using var rig = new AnimationRig(Reactions(fade: 0.15f));
        rig.Host.Step();
        Assert.Equal(0f, Spine(rig), 2);

        rig.Animator.SetTrigger("hop");
        rig.Host.Step(); // the fade starts at 0
        Assert.True(rig.Animator.IsInTransition);
        rig.Host.RunFor(0.075f);
        Assert.InRange(Spine(rig), 30f, 60f);
        rig.Host.RunFor(0.1f);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(90f, Spine(rig), 1);
    }

    [Fact]
    public void One_shot_returns_to_idle_at_its_end_and_a_bool_holds_a_lasting_state()
    {
        using var rig = new AnimationRig(Reactions());
        rig.Host.Step();
        rig.Animator.SetTrigger("joy");
        rig.Host.RunFor(0.3f);
        Assert.Equal("Joy", rig.Animator.CurrentStateName);
        rig.Host.RunFor(0.5f);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);

        rig.Animator.SetBool("cry", true);
        rig.Host.RunFor(3f);
        Assert.Equal("Cry", rig.Animator.CurrentStateName);
        Assert.Equal(60f, Spine(rig), 1);
        rig.Animator.SetTrigger("joy");
        rig.Host.RunFor(0.5f);
        Assert.Equal("Cry", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.GetBool("joy"), "no transition tested the trigger while crying");

        rig.Animator.SetBool("cry", false);
        rig.Animator.ResetTrigger("joy");
        rig.Host.RunFor(0.5f);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_transition_can_interrupt_a_cross_fade_without_a_jump()
    {
        using var rig = new AnimationRig(Reactions(fade: 0.3f));
        rig.Host.Step();
        rig.Animator.SetTrigger("joy");
        rig.Host.RunFor(0.1f);
        float before = Spine(rig);
        rig.Animator.SetTrigger("hop");
        rig.Host.Step();
        Assert.Equal("Hop", rig.Animator.CurrentStateName);
        Assert.True(MathF.Abs(Spine(rig) - before) < 3f, $"the pose moved from {before} to {Spine(rig)} in one frame");
        rig.Host.RunFor(0.4f);
        Assert.Equal(90f, Spine(rig), 1);
    }

    [Fact]
    public void Any_state_transition_does_not_restart_the_state_it_leads_to()
    {
        using var rig = new AnimationRig(Reactions());
        rig.Animator.SetBool("cry", true);
        rig.Host.RunFor(1f);
        Assert.Equal("Cry", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsInTransition);
        Assert.True(rig.Animator.NormalizedTime > 0.7f, "the state kept playing rather than restarting each frame");
    }

    [Fact]
    public void Blend_tree_mixes_its_two_neighbours_by_the_parameter()
    {
        var tree = new BlendTree1D("locomotion", "speed")
            .Add(0f, AnimationRig.Hold("idle", Marker, 0f))
            .Add(1f, AnimationRig.Hold("run", Marker, 40f))
            .Add(2f, AnimationRig.Hold("sprint", Marker, 80f));
        var c = new AnimatorController("walker").AddFloat("speed");
        c.AddState("Move", tree);
        using var rig = new AnimationRig(c);

        float At(float speed)
        {
            rig.Animator.SetFloat("speed", speed);
            rig.Host.Step();
            return Spine(rig);
        }
        Assert.Equal(0f, At(-1f), 1);
        Assert.Equal(20f, At(0.5f), 1);
        Assert.Equal(40f, At(1f), 1);
        Assert.Equal(60f, At(1.5f), 1);
        Assert.Equal(80f, At(9f), 1);
    }

    [Theory]
    [InlineData("missing state", "to \"Nowhere\", which is not one of its states")]
    [InlineData("missing parameter", "tests \"ghost\", which is not one of its parameters")]
    [InlineData("wrong kind", "tests the float \"speed\" with If")]
    [InlineData("duplicate state", "declares the state \"Idle\" twice")]
    [InlineData("never waits", "with no condition and no exit time")]
    public void Controller_faults_name_the_controller_and_the_place(string fault, string expected)
    {
        var c = new AnimatorController("broken").AddFloat("speed");
        var idle = c.AddState("Idle", null);
        switch (fault)
        {
            case "missing state": idle.AddTransition("Nowhere").AtExitTime(1f); break;
            case "missing parameter": idle.AddTransition("Idle").If("ghost"); break;
            case "wrong kind": idle.AddTransition("Idle").If("speed"); break;
            case "duplicate state": c.AddState("Idle", null); break;
            case "never waits": idle.AddTransition("Idle"); break;
        }
        var e = Assert.Throws<InvalidOperationException>(c.Validate);
        Assert.StartsWith("Animator controller \"broken\"", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_broken_controller_is_reported_once_and_leaves_the_bones_at_rest()
    {
        var c = new AnimatorController("broken");
        c.AddState("Idle", AnimationRig.Hold("idle", Marker, 30f)).AddTransition("Nowhere").AtExitTime(1f);
        using var log = Log.Capture();
        using var rig = new AnimationRig(c);
        rig.Host.Step(5);
        Assert.Single(log.Lines);
        Assert.Equal(0f, Spine(rig), 3);
    }

    [Fact]
    public void Disabled_animator_leaves_the_bones_where_something_else_put_them()
    {
        using var rig = new AnimationRig(Reactions());
        rig.Host.Step();
        rig.Animator.Enabled = false;
        rig.Bone(Marker).LocalRotation = MathUtil.Euler(45f, 0f, 0f);
        rig.Host.Step(3);
        Assert.Equal(45f, Spine(rig), 2);
        rig.Animator.Enabled = true;
        rig.Host.Step();
        Assert.Equal(0f, Spine(rig), 2);
    }

    [Fact]
    public void Hips_offset_moves_the_hips_and_zero_speed_freezes_the_clock()
    {
        var bob = new AnimationClip("bob", 1f, true).MoveHips(0f, 0f, 0f, 0f).MoveHips(0.5f, 0f, 0.1f, 0f);
        var c = new AnimatorController("bob");
        c.AddState("Bob", bob);
        using var rig = new AnimationRig(c);
        float rest = rig.Skeleton.restPositions[(int)HumanBodyBones.Hips].Y;
        rig.Host.RunFor(0.5f);
        Assert.Equal(rest + 0.1f, rig.Bone(HumanBodyBones.Hips).LocalPosition.Y, 2);
        rig.Animator.speed = 0f;
        float held = rig.Animator.NormalizedTime;
        rig.Host.RunFor(0.3f);
        Assert.Equal(held, rig.Animator.NormalizedTime);
    }

    [Fact]
    public void Cloned_character_animates_its_own_bones()
    {
        using var rig = new AnimationRig(Reactions());
        var clone = rig.Host.Scene.Instantiate(rig.Root);
        var cloneAnimator = clone.GetComponent<Animator>()!;
        var cloneSpine = cloneAnimator.GetBoneTransform(Marker)!;
        Assert.NotSame(rig.Bone(Marker), cloneSpine);
        Assert.True(cloneSpine.IsChildOf(clone.Transform));
        Assert.Single(clone.GetComponents<AnimatorIKPass>());

        cloneAnimator.SetBool("cry", true);
        rig.Host.RunFor(0.5f);
        Assert.Equal(60f, AnimationRig.AngleX(cloneSpine.LocalRotation), 1);
        Assert.Equal(0f, Spine(rig), 1);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void A_looks_only_character_poses_its_bones_only_while_the_scene_is_drawn(bool forLooksOnly, bool drawn, bool posed)
    {
        using var rig = new AnimationRig(Reactions(fade: 0f));
        rig.Animator.forLooksOnly = forLooksOnly;
        // Spectators are clones of a template: the mark goes with the copy.
        var clone = rig.Host.Scene.Instantiate(rig.Root);
        var animator = clone.GetComponent<Animator>()!;
        var spine = animator.GetBoneTransform(Marker)!;
        var handler = clone.AddComponent<CountingIKHandler>();
        rig.Root.SetActive(false);
        rig.Host.Scene.IsDrawn = drawn;

        rig.Host.Step();
        animator.SetBool("cry", true);
        rig.Host.RunFor(0.5f);

        Assert.Equal("Cry", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime > 0.4f, $"the state's clock runs either way ({animator.NormalizedTime})");
        Assert.Equal(posed ? 60f : 0f, AnimationRig.AngleX(spine.LocalRotation), 1);
        Assert.Equal(posed, handler.Calls > 0);

        // Drawn again, the next frame shows the pose the state has reached, as if it had been posed all along.
        rig.Host.Scene.IsDrawn = true;
        rig.Host.Step();
        Assert.Equal(60f, AnimationRig.AngleX(spine.LocalRotation), 1);
        Assert.True(handler.Calls > 0, "the IK pass runs on a drawn frame");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looks_only_character_without_bones_stands_still_drawn_or_not(bool drawn)
    {
        using var rig = new AnimationRig(Reactions(fade: 0f));
        rig.Animator.forLooksOnly = true;
        rig.Animator.skeleton = null;
        rig.Host.Scene.IsDrawn = drawn;

        rig.Host.RunFor(0.5f);

        Assert.Equal(0f, rig.Animator.NormalizedTime);
    }

    private sealed class CountingIKHandler : Behaviour, IAnimatorIKHandler
    {
        public int Calls;

        public void OnAnimatorIK(Animator animator) => Calls++;
    }
}
