using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Timing;
using CoinTower.Game.Character;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Run;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Stack;

public class AnimatorControlTests
{
    private static readonly string[] Triggers = { "joy", "dance", "sad", "wave" };

    /// <summary>The stack in the game's flow, an animator with the reactions' parameters on the rider, and the animator control.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(int coins)
        {
            Scene = new StackScene(initialActiveCount: coins, withFlow: true);
            var controller = new AnimatorController("Reactions").AddTrigger("joy").AddTrigger("dance").AddTrigger("sad").AddTrigger("wave").AddBool("cry").AddBool("victory");
            controller.AddState("Idle", null);
            Animator = Scene.Character.GameObject.AddComponent<Animator>();
            Animator.controller = controller;
            Control = Scene.AddPart<AnimatorManager>("Animator control");
            Control.animator = Animator;
            Control.IKDisableRequestEvent += () => IKRequests++;
        }

        public StackScene Scene { get; }
        public Animator Animator { get; }
        public AnimatorManager Control { get; }
        public int IKRequests { get; set; }

        /// <summary>The triggers that are set now.</summary>
        public string[] SetTriggers => Triggers.Where(Animator.GetBool).ToArray();

        public Fixture Play(GameState state)
        {
            Scene.Start();
            Scene.Flow!.DriveTo(state);
            return this;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(3, MathOperation.Add, 5, 1f, true, "dance", false)]
    [InlineData(3, MathOperation.Add, 4, 1f, true, "joy", false)]
    [InlineData(3, MathOperation.Multiply, 0, 1f, true, "joy", false)]
    [InlineData(4, MathOperation.Add, -4, 1f, true, "", true)]
    [InlineData(4, MathOperation.Add, -3, 1f, false, "sad", false)]
    [InlineData(4, MathOperation.Add, 5, 1f, false, "", false)]
    [InlineData(6, MathOperation.Multiply, 0, 2f, true, "dance", false)]
    public void A_collected_operation_plays_the_reaction_its_count_change_calls_for(
        int before, MathOperation type, int toAdd, float factor, bool isGate, string trigger, bool cry)
    {
        using var f = new Fixture(before).Play(GameState.Gameplay);
        f.IKRequests = 0;
        if (isGate) f.Scene.Operation<Multiplier>(type, toAdd, factor).OnCollected();
        else f.Scene.Operation<Collectable>(type, toAdd, factor).OnCollected();

        Assert.Equal(trigger.Length == 0 ? Array.Empty<string>() : new[] { trigger }, f.SetTriggers);
        Assert.Equal(cry, f.Animator.GetBool("cry"));
        Assert.Equal(trigger.Length > 0 || cry ? 1 : 0, f.IKRequests);
    }

    [Theory]
    [InlineData("wave", new[] { "wave" })]
    [InlineData("   ", new[] { "joy" })]
    public void An_operation_s_own_trigger_replaces_the_count_rules_unless_it_is_blank(string trigger, string[] expected)
    {
        using var f = new Fixture(3).Play(GameState.Gameplay);
        var gate = f.Scene.Operation<Multiplier>(MathOperation.Add, toAdd: 2);
        gate.animatorTrigger = true;
        gate.trigger = trigger;
        gate.OnCollected();
        Assert.Equal(expected, f.SetTriggers);
    }

    [Theory]
    [InlineData(GameState.Gameplay, 0.2f, "sad")]
    [InlineData(GameState.FinishGameplay, 0.2f, "joy")]
    [InlineData(GameState.FinishGameplay, 1f, "")]
    public void A_knock_off_is_sad_in_the_run_and_a_joy_on_the_stairs_unless_it_takes_the_last_coin(GameState state, float top, string trigger)
    {
        using var f = new Fixture(5).Play(state);
        f.Scene.Obstacle(top);
        f.Scene.Step();
        Assert.Equal(trigger.Length == 0 ? Array.Empty<string>() : new[] { trigger }, f.SetTriggers);
        Assert.False(f.Animator.GetBool("cry"), "an obstacle never makes the rider cry: the ragdoll or the hop shows it");
    }

    [Fact]
    public void A_completed_level_sets_victory_and_the_next_load_resets_the_bools_and_every_trigger_set()
    {
        using var f = new Fixture(5).Play(GameState.Gameplay);
        f.Scene.Operation<Multiplier>(MathOperation.Add, toAdd: 1).OnCollected();
        f.Scene.Flow!.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
        PlayerLoseCondition.RaisePlayerDied();
        Assert.True(f.Animator.GetBool("victory"));
        Assert.Equal(new[] { "joy" }, f.SetTriggers);

        f.IKRequests = 0;
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.False(f.Animator.GetBool("victory"));
        Assert.Empty(f.SetTriggers);
        Assert.Equal(2, f.IKRequests);
    }

    /// <summary>A player on a straight track with an IK and the weight control.</summary>
    private sealed class IKFixture : IDisposable
    {
        public IKFixture(GameState canGrab = GameState.Gameplay, float fadeIn = 0.2f)
        {
            Run = new RunScene(Vector3.Zero, new Vector3(0, 0, 500));
            Run.Speed.value = 0f;
            IK = Run.Flow.AddPart<IKManager>("IK");
            Control = Run.Flow.AddPart<AnimatorManager>("Animator control");
            Weights = Run.Flow.AddPart<IKWeightManager>("IK weights");
            Weights.iKManager = IK;
            Weights.playerMovement = Run.Player;
            Weights.animatorManager = Control;
            Weights.movedThreshold = 0.001f;
            Weights.fadeInDuration = fadeIn;
            Weights.fadeOutDuration = 0.2f;
            Weights.releaseAfter = 0.3f;
            Weights.canGrabStates = canGrab;
            IK.masterWeight = 0f;
        }

        public RunScene Run { get; }
        public IKManager IK { get; }
        public AnimatorManager Control { get; }
        public IKWeightManager Weights { get; }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Steering_fades_the_IK_in_and_it_fades_out_a_moment_after_steering_stops()
    {
        using var f = new IKFixture();
        f.Run.StartRun();
        f.Run.Drag(1f, 30);
        Assert.True(f.Weights.holdingHands);
        Assert.Equal(1f, f.IK.masterWeight);

        f.Run.Step(12); // 0.2 s: still within the release delay
        Assert.Equal(1f, f.IK.masterWeight);
        f.Run.Step(30);
        Assert.False(f.Weights.holdingHands);
        Assert.Equal(0f, f.IK.masterWeight);
    }

    [Fact]
    public void The_fade_climbs_by_the_frame_time_over_its_duration_and_an_instant_fade_reaches_one_in_the_same_update()
    {
        using var slow = new IKFixture(fadeIn: 0.5f);
        slow.Run.StartRun();
        slow.Run.Drag(1f, 15); // a quarter of a second of steady steering
        Assert.InRange(slow.IK.masterWeight, 0.4f, 0.55f);
        slow.Dispose();

        using var instant = new IKFixture(fadeIn: 0f);
        instant.Run.StartRun();
        var at = new Vector2(270, 300);
        instant.Run.Flow.Host.Input.Press(at);
        instant.Run.Step();
        instant.Run.Flow.Host.Input.Move(at + new Vector2(10, 0));
        instant.Run.Step();
        Assert.Equal(1f, instant.IK.masterWeight);
    }

    [Fact]
    public void Any_animator_parameter_change_the_stairs_and_the_menu_cut_or_fade_the_weight()
    {
        using var f = new IKFixture();
        f.Run.StartRun();
        f.Run.Drag(1f, 20);
        Assert.Equal(1f, f.IK.masterWeight);
        f.Control.Initialize(); // sets two bools
        Assert.Equal(0f, f.IK.masterWeight);
        Assert.False(f.Weights.holdingHands);

        f.Run.Drag(1f, 20);
        new Engine.Scenes.GameObject("Finish").AddComponent<Finish>().OnCollisionWithPlayer();
        Assert.False(f.Weights.holdingHands);
        f.Run.Step(30);
        Assert.Equal(0f, f.IK.masterWeight);
    }

    [Fact]
    public void Outside_the_grab_states_steering_never_fades_in_but_the_position_is_still_followed()
    {
        using var f = new IKFixture(canGrab: GameState.FinishGameplay);
        f.Run.StartRun();
        f.Run.Drag(1f, 20);
        Assert.Equal(0f, f.IK.masterWeight);
        Assert.Equal(f.Run.Player.horzPos, f.Weights.lastHorzPos);
        Assert.True(f.Weights.lastHorzPos > 0.5f);
    }
}
