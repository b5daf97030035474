/*
 * Runs the runner character from its template on a headless host and checks what an observer would
 * see: the parts on its skeleton, the animator's states, the length of a cross-fade and the height
 * and swing of the limbs. Tests set animator parameters, advance simulated time and then read the
 * state name or bone positions, so no rendering is needed. Most share the small Runner fixture;
 * the swinging-figure test builds its own host because it replaces the controller.
 */
using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

public class RunnerCharacterTests
{
    /// <summary>
    /// Owns one host and one clone of the template, so parameters and poses set in one test cannot
    /// reach another. Dispose it through `using`, since it ends the host.
    /// </summary>
    private sealed class Runner : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public GameObject Root { get; }
        public Animator Animator { get; }

        public Runner()
        {
            Root = Host.Scene.Instantiate(RunnerCharacter.CreateTemplate());
            Animator = Root.GetComponent<Animator>()!;
            // One frame runs before any test body, so the tests begin with an animator that has
            // already been updated, in "Locomotion".
            Host.Step();
        }

        /// <summary>
        /// Takes the smallest world height among the named bones. At least one bone must be passed,
        /// because Min throws on an empty sequence of floats, and the skeleton must have each of
        /// them.
        /// </summary>
        public float Lowest(params HumanBodyBones[] bones) => bones.Min(b => Animator.GetBoneTransform(b)!.Position.Y);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Template_is_a_skeleton_with_a_body_an_animator_and_balance_IK()
    {
        using var runner = new Runner();
        var skeleton = runner.Root.GetComponent<HumanSkeleton>()!;
        Assert.Same(skeleton, runner.Animator.skeleton);
        Assert.Equal("Locomotion", runner.Animator.CurrentStateName);
        var renderers = runner.Root.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count >= 20, $"{renderers.Count} parts");
        Assert.All(renderers, r => Assert.NotNull(r.Transform.Parent!.GetComponent<Transform>()));
        Assert.Contains(renderers, r => r.Name == "Head (face)" && r.Transform.Parent == skeleton.GetBone(HumanBodyBones.Head));
        var ik = runner.Root.GetComponent<IKManager>()!;
        Assert.Equal(0f, ik.masterWeight);
        Assert.Equal(new[] { IKGoal.LeftHand, IKGoal.RightHand }, ik.ikControls.Select(c => c.bone));
        // Cloning has to redirect the target references into the new hierarchy. A target still
        // pointing into the template would be shared by every clone and would not follow this one.
        Assert.All(ik.ikControls, c => Assert.True(c.target!.IsChildOf(runner.Root.Transform), "targets belong to the clone"));
    }

    [Theory]
    [InlineData("joy", "Joy")]
    [InlineData("dance", "Dance")]
    [InlineData("sad", "Sad")]
    [InlineData("hop", "Hop")]
    public void Each_reaction_plays_once_and_returns_to_running(string trigger, string state)
    {
        using var runner = new Runner();
        runner.Animator.SetFloat("speed", 1f);
        runner.Animator.SetTrigger(trigger);
        // A single frame is enough for the state name to switch to the reaction, even though the
        // cross-fade into it lasts longer.
        runner.Host.Step();
        Assert.Equal(state, runner.Animator.CurrentStateName);
        Assert.True(runner.Host.RunUntil(() => runner.Animator.IsInState("Locomotion"), 3f), $"{state} never ended");
        // The transition uses the trigger up. Were it still set, the reaction would start again on
        // the return to Locomotion.
        Assert.False(runner.Animator.GetBool(trigger));
    }

    [Theory]
    [InlineData("cry", "Cry")]
    [InlineData("victory", "Victory")]
    public void Lasting_poses_hold_while_their_bool_is_set_and_reactions_wait(string flag, string state)
    {
        using var runner = new Runner();
        runner.Animator.SetBool(flag, true);
        runner.Host.RunFor(3f);
        Assert.Equal(state, runner.Animator.CurrentStateName);
        runner.Animator.SetTrigger("joy");
        runner.Host.RunFor(1f);
        Assert.Equal(state, runner.Animator.CurrentStateName);
        Assert.True(runner.Animator.GetBool("joy"), "the reaction trigger is left set, unused");

        runner.Animator.SetBool(flag, false);
        // The unused "joy" is cleared along with the pose's flag; left set, it could start the Joy
        // reaction from Locomotion and the last check would fail.
        runner.Animator.ResetTrigger("joy");
        runner.Host.RunFor(0.5f);
        Assert.Equal("Locomotion", runner.Animator.CurrentStateName);
    }

    [Fact]
    public void Victory_wins_over_crying()
    {
        using var runner = new Runner();
        // Both flags are set before a frame runs, with "cry" first, so the result shows a priority
        // between the states and not which flag came first.
        runner.Animator.SetBool("cry", true);
        runner.Animator.SetBool("victory", true);
        runner.Host.RunFor(1f);
        Assert.Equal("Victory", runner.Animator.CurrentStateName);
    }

    [Fact]
    public void Reaction_cross_fades_take_about_a_sixth_of_a_second()
    {
        using var runner = new Runner();
        runner.Animator.SetTrigger("joy");
        runner.Host.Step();
        int frames = 0;
        // The frame that started the fade is not counted. With 60 frames a second, 8 to 10 counted
        // frames pass: 8 / 60 = 0.133 and 10 / 60 = 0.167.
        while (runner.Animator.IsInTransition) { runner.Host.Step(); frames++; }
        Assert.InRange(frames * runner.Host.FrameDelta, 0.13f, 0.17f);
    }

    /// <summary>
    /// The second value caps the height of the lower foot. Standing allows barely more than the
    /// resting ankle height, while running allows 0.3 because both feet may be off the ground at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.035f)]
    [InlineData(1f, 0.3f)]
    public void Standing_and_running_touch_the_ground_and_never_sink_into_it(float speed, float highestLift)
    {
        using var runner = new Runner();
        runner.Animator.SetFloat("speed", speed);
        // A second passes before sampling, so the blend from the starting pose does not count
        // towards the extremes.
        runner.Host.RunFor(1f);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            runner.Host.Step();
            float foot = runner.Lowest(HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot, HumanBodyBones.LeftToes, HumanBodyBones.RightToes);
            lowest = MathF.Min(lowest, foot);
            highest = MathF.Max(highest, foot);
        }
        // At rest the ankles stand 0.03 above the sole and the toes 0.01.
        Assert.True(lowest > -0.005f, $"a foot sank to {lowest}");
        Assert.True(lowest < 0.02f, $"no foot came down to the ground (lowest {lowest})");
        Assert.True(highest < highestLift, $"the lower foot rose to {highest}");
    }

    [Fact]
    public void Running_moves_both_legs_and_both_arms_in_opposition()
    {
        using var runner = new Runner();
        runner.Animator.SetFloat("speed", 1f);
        runner.Host.RunFor(0.5f);
        float z(HumanBodyBones b) => runner.Animator.GetBoneTransform(b)!.Position.Z;
        var samples = new List<(float LeftFoot, float RightFoot, float LeftHand)>();
        for (int i = 0; i < 34; i++)
        {
            runner.Host.Step();
            samples.Add((z(HumanBodyBones.LeftFoot), z(HumanBodyBones.RightFoot), z(HumanBodyBones.LeftHand)));
        }
        Assert.True(samples.Max(s => s.LeftFoot) - samples.Min(s => s.LeftFoot) > 0.15f, "the left foot strides");
        // The left hand swings back while the left foot is forward.
        var forward = samples.MaxBy(s => s.LeftFoot - s.RightFoot);
        var back = samples.MinBy(s => s.LeftFoot - s.RightFoot);
        Assert.True(forward.LeftHand < back.LeftHand, "arms swing against the legs");
    }

    [Fact]
    public void Swinging_figure_leans_with_the_blend()
    {
        using var host = new HeadlessHost();
        var figure = host.Scene.Instantiate(RunnerCharacter.CreateTemplate("Figure"));
        var animator = figure.GetComponent<Animator>()!;
        animator.controller = CharacterAnimations.CreateSwingingFigureController();
        // Sets the blend, gives the pose 0.2 seconds to settle and returns the sideways offset of
        // the hips from their parent. The calls share one animator, so each starts from the pose
        // the previous one left.
        float HipsX(float blend)
        {
            animator.SetFloat("blend", blend);
            host.RunFor(0.2f);
            return animator.GetBoneTransform(HumanBodyBones.Hips)!.LocalPosition.X;
        }
        Assert.True(HipsX(-1f) < -0.02f, "toward its left");
        Assert.InRange(HipsX(0f), -0.005f, 0.005f);
        Assert.True(HipsX(1f) > 0.02f, "toward its right");
    }
}
