/*
 * Checks how RagdollManager switches a runner between animation and simulated physics, and how the
 * limp body behaves on a floor. Fixture builds the floor and the runner, records state events and
 * plays the run for a moment, so each test begins in animated mode with one event already logged.
 * Tests then call SetActive, with or without a hit given as centre, force and radius, and step the
 * host before judging movement. Switches of components, colliders and bodies are checked right
 * after the call, as they need no step.
 */
using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

public class RagdollTests
{
    /// <summary>A running runner on a wide floor whose top is at height 0.</summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public GameObject Root { get; }
        public Animator Animator { get; }
        public RagdollManager Ragdoll { get; }
        public List<bool> Events { get; } = new();

        public Fixture()
        {
            var floor = new GameObject("floor");
            // The box is 1 high and centred at -0.5, which brings its top to 0, so a bone's Y
            // reads directly as its height above the floor.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            Root = Host.Scene.Instantiate(RunnerCharacter.CreateTemplate());
            Animator = Root.GetComponent<Animator>()!;
            Ragdoll = Root.GetComponent<RagdollManager>()!;
            // Subscribed before the first frame, so the manager's initial switch to animated mode
            // is recorded too.
            Ragdoll.RagdollStateChangedEvent += Events.Add;
            Animator.SetFloat("speed", 1f);
            // Lets the components start and brings the runner into mid-stride before a test takes
            // over.
            Host.RunFor(0.3f);
        }

        public Transform Bone(HumanBodyBones bone) => Animator.GetBoneTransform(bone)!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Ragdoll_gathers_one_body_and_collider_per_joint_then_the_hips_and_starts_animated()
    {
        using var f = new Fixture();
        var r = f.Ragdoll;
        Assert.Equal(11, r.joints.Length);
        // Eleven joints and twelve bodies: the hips are the root of the chain and have no joint,
        // so they are appended after the jointed parts.
        Assert.Equal(12, r.ragdollColliders.Count);
        Assert.Equal(12, r.ragdollRigidbodies.Count);
        // Colliders and bodies share the joints' index, so entry i in each list belongs to the
        // same bone.
        for (int i = 0; i < r.joints.Length; i++)
        {
            Assert.Same(r.joints[i].GameObject, r.ragdollColliders[i]!.GameObject);
            Assert.Same(r.joints[i].GameObject, r.ragdollRigidbodies[i]!.GameObject);
        }
        Assert.Same(f.Bone(HumanBodyBones.Hips).GameObject, r.ragdollColliders[^1]!.GameObject);
        Assert.Same(f.Animator, r.animator);
        Assert.Contains(r, RagdollManager.ragdolls);

        Assert.False(r.ragdollEnabled);
        Assert.Equal(new[] { false }, f.Events);
        // An entry's state is the one wanted in ragdoll mode, so in animated mode the component
        // holds the opposite.
        Assert.All(r.behaviours, b => Assert.Equal(!b.state, b.behavior!.Enabled));
        Assert.All(r.ragdollColliders, c => Assert.False(c!.Enabled));
        Assert.All(r.ragdollRigidbodies, b => Assert.True(b!.IsKinematic));
    }

    [Fact]
    public void Listed_components_take_their_state_in_ragdoll_mode_and_the_opposite_when_animated()
    {
        using var f = new Fixture();
        var extra = f.Root.AddComponent<IKManager>();
        f.Ragdoll.behaviours.Add(new ToggleableBehaviors(extra, true));
        // The mode is already animated, but calling again applies it to the entry just added.
        f.Ragdoll.SetActive(false);
        Assert.False(extra.Enabled);
        Assert.True(f.Animator.Enabled);

        f.Ragdoll.SetActive(true);
        Assert.True(f.Ragdoll.ragdollEnabled);
        Assert.True(extra.Enabled);
        Assert.False(f.Animator.Enabled);
        Assert.All(f.Ragdoll.ragdollColliders, c => Assert.True(c!.Enabled));
        Assert.All(f.Ragdoll.ragdollRigidbodies, b => Assert.False(b!.IsKinematic));
    }

    [Fact]
    public void A_hit_pushes_the_bodies_in_its_sphere_after_they_become_simulated()
    {
        using var pushed = new Fixture();
        var chest = pushed.Bone(HumanBodyBones.Chest).Position;
        // The sphere of radius 0.12 reaches the chest but not the shins, and the force points
        // backwards along -Z.
        pushed.Ragdoll.SetActive(true, (chest, new Vector3(0f, 0f, -600f), 0.12f));
        pushed.Host.Step(2);
        var chestBody = pushed.Bone(HumanBodyBones.Chest).GetComponent<Rigidbody>()!;
        var footBody = pushed.Bone(HumanBodyBones.LeftLowerLeg).GetComponent<Rigidbody>()!;
        Assert.True(chestBody.Velocity.Z < -1f, $"the chest should fly back, its velocity is {chestBody.Velocity}");
        // The shin is moved only through the joints, so it must lag behind the chest by more than
        // 1 unit per second.
        Assert.True(footBody.Velocity.Z > chestBody.Velocity.Z + 1f, "a shin outside the sphere is not pushed itself");
    }

    [Fact]
    public void A_hit_that_reaches_no_ragdoll_collider_pushes_nothing_but_still_switches_the_mode()
    {
        using var f = new Fixture();
        var velocities = f.Ragdoll.ragdollRigidbodies.Select(b => b!.Velocity).ToArray();
        // The hit is 30 units away with a radius of 0.5, so its large force finds no body to act
        // on.
        f.Ragdoll.SetActive(true, (new Vector3(0f, 1f, 30f), new Vector3(0f, 0f, -5000f), 0.5f));
        Assert.True(f.Ragdoll.ragdollEnabled);
        f.Host.Step(2);
        // The limit of -1 leaves room for the ordinary motion of a body starting to fall.
        Assert.All(f.Ragdoll.ragdollRigidbodies, b => Assert.True(b!.Velocity.Z > -1f, $"{b.Name} was pushed: {b.Velocity}"));
    }

    [Fact]
    public void The_state_event_comes_once_per_change_with_its_argument_even_when_the_mode_is_unchanged()
    {
        using var f = new Fixture();
        f.Ragdoll.SetActive(false);
        f.Ragdoll.SetActive(true);
        f.Ragdoll.SetActive(true, (Vector3.Zero, Vector3.Zero, 0.1f));
        f.Ragdoll.SetActive(false);
        // The first false comes from the fixture's start; the other four match the four calls,
        // including the two that repeat the current mode.
        Assert.Equal(new[] { false, false, true, true, false }, f.Events);
    }

    [Fact]
    public void Toggling_flips_the_mode_in_play_and_outside_a_running_scene_only_says_it_cannot()
    {
        using var f = new Fixture();
        f.Ragdoll.ToggleRagdoll();
        Assert.True(f.Ragdoll.ragdollEnabled);
        f.Ragdoll.ToggleRagdoll();
        Assert.False(f.Ragdoll.ragdollEnabled);

        // A template is not part of a running scene, so toggling it logs a message and leaves the
        // mode alone.
        var template = RunnerCharacter.CreateTemplate();
        var idle = template.GetComponent<RagdollManager>()!;
        using var log = Log.Capture();
        idle.ToggleRagdoll();
        Assert.False(idle.ragdollEnabled);
        Assert.Equal(new[] { "Can't toggle while in edit mode." }, log.Lines);
    }

    [Fact]
    public void Authoring_lists_every_switchable_component_but_itself_and_destroy_leaves_the_registry()
    {
        using var f = new Fixture();
        f.Ragdoll.GetBehaviors();
        Assert.DoesNotContain(f.Ragdoll.behaviours, b => b.behavior == f.Ragdoll);
        Assert.Contains(f.Ragdoll.behaviours, b => b.behavior == f.Animator);
        Assert.All(f.Ragdoll.behaviours, b => Assert.False(b.state));
        // The count leaves out one component, the manager itself, which would otherwise switch
        // itself off along with the rest.
        Assert.Equal(f.Root.GetComponentsInChildren<Behaviour>().Count - 1, f.Ragdoll.behaviours.Count);

        f.Host.Scene.Destroy(f.Root);
        // The registry is checked after a further frame, once the destruction has been carried
        // out.
        f.Host.Step();
        Assert.DoesNotContain(f.Ragdoll, RagdollManager.ragdolls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(400f)]
    [InlineData(1500f)]
    public void A_thrown_ragdoll_tumbles_and_comes_to_rest_on_the_floor_in_one_piece(float force)
    {
        using var f = new Fixture();
        // Pairs of a bone and the one it hangs from, taken from legs, arms, head and torso; a
        // growing distance in a pair means a joint has come apart.
        var socketBones = new (HumanBodyBones Child, HumanBodyBones Parent)[]
        {
            (HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips), (HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg),
            (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftShoulder), (HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm),
            (HumanBodyBones.Head, HumanBodyBones.Neck), (HumanBodyBones.Chest, HumanBodyBones.Spine),
        };
        // Measured while still animated, as the reference lengths for the check at the end.
        var rest = socketBones.Select(s => Vector3.Distance(f.Bone(s.Child).Position, f.Bone(s.Parent).Position)).ToArray();
        var chest = f.Bone(HumanBodyBones.Chest).Position;
        // The hit is centred slightly above and in front of the chest and lifts by a quarter of
        // its backward force: 400 gives (0, 100, -400). With 0 the body simply collapses.
        f.Ragdoll.SetActive(true, (chest + new Vector3(0f, 0.05f, 0.1f), new Vector3(0f, force * 0.25f, -force), 0.25f));

        var bodies = f.Ragdoll.ragdollRigidbodies;
        float lowest = float.MaxValue, lowestAtRest = float.MaxValue;
        // The lowest point is tracked over the whole fall, and separately from frame 180 on, when
        // the body should have settled and a tighter limit applies.
        for (int frame = 0; frame < 240; frame++)
        {
            f.Host.Step();
            foreach (var body in bodies)
            {
                float y = body!.Transform.Position.Y;
                lowest = MathF.Min(lowest, y);
                if (frame >= 180) lowestAtRest = MathF.Min(lowestAtRest, y);
            }
        }
        // Joints sit at the ends of their colliders, so a bone may dip a little into the floor on impact.
        Assert.True(lowest > -0.06f, $"a bone went through the floor, down to {lowest}");
        Assert.True(lowestAtRest > -0.025f, $"a bone rests {lowestAtRest} under the floor");
        Assert.True(f.Bone(HumanBodyBones.Hips).Position.Y < 0.2f, "the body lies on the floor");
        Assert.All(bodies, b => Assert.True(b!.Velocity.Length() < 0.2f, $"{b.Name} still moves at {b.Velocity}"));
        for (int i = 0; i < socketBones.Length; i++)
        {
            // The joints may give by up to 0.01 against the animated distance, whatever the force
            // of the hit.
            float now = Vector3.Distance(f.Bone(socketBones[i].Child).Position, f.Bone(socketBones[i].Parent).Position);
            Assert.True(MathF.Abs(now - rest[i]) < 0.01f, $"{socketBones[i].Child} came {now - rest[i]:F3} off its socket");
        }
        // Skipped for force 0, where nothing drives the body in a known direction.
        if (force > 0f) Assert.True(f.Bone(HumanBodyBones.Hips).Position.Z < -0.3f, "the hit threw the body back");
    }

    [Fact]
    public void Switching_back_off_returns_the_body_to_its_animation()
    {
        using var f = new Fixture();
        f.Ragdoll.SetActive(true);
        f.Host.RunFor(1f);
        // Confirms that the body has really fallen, since the standing height checked below would
        // otherwise prove nothing.
        Assert.True(f.Bone(HumanBodyBones.Head).Position.Y < 0.5f);
        f.Ragdoll.SetActive(false);
        f.Host.Step(2);
        Assert.True(f.Animator.Enabled);
        // Two frames after switching back, the animator has lifted the head to its running height
        // again, with no lasting trace of the fall.
        Assert.InRange(f.Bone(HumanBodyBones.Head).Position.Y, 0.7f, 0.9f);
        // Compared to one decimal, which allows for the hips' sway while running.
        Assert.Equal(f.Root.Transform.Position.X, f.Bone(HumanBodyBones.Hips).Position.X, 1);
    }
}
