/*
 * Tests the motion helpers: a bobbing follower that charges a sway while its mover travels and
 * swings out on release, the spring behind it, and a vector PID controller. The bobbing tests move
 * the mover by hand, step the host one frame at a time and then read the public state, since
 * travel is measured from frame to frame. The spring and the controller are also called directly,
 * which lets a test choose the exact input.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;

namespace CoinTower.Game.Tests.Camera;

public class MotionHelperTests
{
    /// <summary>
    /// Returns a follower resting 2 above its mover. The object stays inactive until the fields are
    /// set, so its creation callback runs with them in place.
    /// </summary>
    private static FakeBobbing Bobbing(Vector3 start)
    {
        var mover = new GameObject("Stack base").Transform;
        mover.Position = start;
        var follower = new GameObject("Coin top").Transform;
        follower.Position = start + new Vector3(0f, 2f, 0f);
        // Authored before its creation callback, as content sets it up.
        var go = new GameObject("Bobbing");
        go.SetActive(false);
        var bobbing = go.AddComponent<FakeBobbing>();
        bobbing.movedDeltaFrom = mover;
        bobbing.bobbingTarget = follower;
        bobbing.lerp = 1000f; // the sway direction follows at once, so positions are easy to predict
        go.SetActive(true);
        return bobbing;
    }

    /// <summary>
    /// The mover starts 5 units from the origin and never moves, yet the first frame counts as
    /// travel; the tests that start at zero are Released after that same step. The roll must not
    /// pick up this false travel.
    /// </summary>
    [Fact]
    public void The_first_frame_counts_as_charging_but_the_roll_stays_zero()
    {
        using var host = new HeadlessHost();
        var bobbing = Bobbing(new Vector3(5f, 0f, 0f));
        host.Step();

        Assert.Equal(FakeBobbing.State.Charging, bobbing.currentState);
        Assert.Equal(0f, bobbing.roll);
        Assert.Equal(new Vector3(5f, 0f, 0f), bobbing.lastFramePos);
    }

    /// <summary>
    /// The threshold is strict: exactly 0.1 in a frame does not charge, 0.1001 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    public void Only_travel_above_the_threshold_in_one_frame_charges(float travel, bool charges)
    {
        using var host = new HeadlessHost();
        var bobbing = Bobbing(Vector3.Zero);
        host.Step();
        Assert.Equal(FakeBobbing.State.Released, bobbing.currentState);

        bobbing.movedDeltaFrom!.Position = new Vector3(travel, 0f, 0f);
        host.Step();
        Assert.Equal(charges, bobbing.chargeSpring);
    }

    [Fact]
    public void Steady_travel_charges_the_roll_and_the_follower_sways_back_against_the_travel()
    {
        using var host = new HeadlessHost();
        var bobbing = Bobbing(Vector3.Zero);
        host.Step();
        // Each frame travels 0.5, well above the 0.1 threshold, for 120 frames, which is long
        // enough for the roll to pass 0.9.
        for (int i = 0; i < 120; i++)
        {
            bobbing.movedDeltaFrom!.Position += new Vector3(0f, 0f, 0.5f);
            host.Step();
        }

        Assert.Equal(FakeBobbing.State.Charging, bobbing.currentState);
        Assert.True(bobbing.roll > 0.9f, $"roll {bobbing.roll}");
        var mover = bobbing.movedDeltaFrom!.Position;
        // Despite its name, maxAngle acts here as a distance: the follower sits roll × maxAngle
        // behind the mover on z, with its height of 2 unchanged.
        var expected = mover + new Vector3(0f, 2f, -bobbing.roll * bobbing.spring.maxAngle);
        Assert.True(Vector3.Distance(expected, bobbing.bobbingTarget!.Position) < 1e-3f, $"expected {expected}, was {bobbing.bobbingTarget.Position}");
    }

    [Fact]
    public void A_released_full_swing_follows_the_cosine_and_ends_about_a_second_after_release()
    {
        using var host = new HeadlessHost();
        var bobbing = Bobbing(Vector3.Zero);
        host.Step();
        // Fakes a full charge that ended last frame. The mover stands still, so the next step sees
        // the change from charging to not charging and enters OnRelease.
        bobbing.roll = 1f;
        bobbing.spring.spring = 1f;
        bobbing.lastFrameChargeSpring = true;

        host.Step();
        Assert.Equal(FakeBobbing.State.OnRelease, bobbing.currentState);
        Assert.Equal(1f, bobbing.roll);

        // The release frame itself leaves the roll at 1, so swing time counts from the step after
        // it. At a frame of 1/60 s the expected roll is cos 0.2 ≈ 0.980.
        float dt = host.FrameDelta;
        host.Step();
        Assert.Equal(FakeBobbing.State.Released, bobbing.currentState);
        Assert.Equal(MathF.Cos(12f * dt), bobbing.roll, 4);

        float lastSwing = dt;
        // Starts at 2 because the first swing frame has already run. The last frame with a roll
        // other than zero marks the end of the swing.
        for (int frame = 2; frame <= 120; frame++)
        {
            host.Step();
            if (bobbing.roll != 0f) lastSwing = frame * dt;
        }
        Assert.InRange(lastSwing, 0.97f, 1.03f);
        Assert.Equal(0f, bobbing.spring.spring);
    }

    [Fact]
    public void A_settled_follower_takes_a_jump_back_to_the_start_without_swaying()
    {
        using var host = new HeadlessHost();
        var bobbing = Bobbing(Vector3.Zero);
        host.Step();
        for (int i = 0; i < 60; i++)
        {
            bobbing.movedDeltaFrom!.Position += new Vector3(0f, 0f, 0.5f);
            host.Step();
        }
        Assert.True(bobbing.roll > 0.1f, $"roll {bobbing.roll}");

        // The jump is far above the charge threshold. Settle comes after the move and before the
        // step, so that the new position counts as the resting one and the frame sees no travel.
        bobbing.movedDeltaFrom!.Position = new Vector3(0f, 0f, -100f);
        bobbing.Settle();
        host.Step();

        Assert.Equal(0f, bobbing.roll);
        Assert.Equal(FakeBobbing.State.Released, bobbing.currentState);
        Assert.Equal(new Vector3(0f, 2f, -100f), bobbing.bobbingTarget!.Position);
    }

    [Fact]
    public void Reversing_direction_charges_the_roll_down()
    {
        using var host = new HeadlessHost();
        var spring = new Spring();
        float roll = 0.5f;
        host.Step();
        // The first call only sets the direction and leaves the roll alone. The second swaps the
        // points, so the travel reverses and the roll falls by 3 per second: at a frame of 1/60 s,
        // 0.5 − 0.05 = 0.45.
        spring.WhileBeingCharged(new Vector3(1f, 0f, 0f), Vector3.Zero, ref roll);
        Assert.Equal(0.5f, roll);
        spring.WhileBeingCharged(Vector3.Zero, new Vector3(1f, 0f, 0f), ref roll);
        Assert.Equal(0.5f - 3f * host.FrameDelta, roll, 5);
        Assert.Equal(roll, spring.spring);
    }

    [Theory]
    [InlineData(0.02f, 1000f)] // 200 + 1 / 0.02 × 50 = 2700, clamped to 1000
    [InlineData(0.1f, 700f)]   // 200 + 500
    [InlineData(0f, 200f)]     // no time: no rate of change, and a finite force
    public void The_pid_controller_first_call_adds_the_whole_error_as_rate_of_change(float dt, float expected)
    {
        var pid = new VectorPidController();
        // The previous error starts at zero, so an error of 1 counts as a jump from 0 to 1 within
        // dt.
        var output = pid.GetOutput(Vector3.Zero, new Vector3(1f, 0f, 0f), dt);
        Assert.Equal(expected, output.X, 2);
        Assert.Equal(Vector3.Zero, output with { X = 0f });
        Assert.Equal(new Vector3(1f, 0f, 0f), pid.lastError);
    }

    [Fact]
    public void The_pid_controller_uses_the_fixed_step_inside_a_physics_step_and_integrates_the_error()
    {
        using var host = new HeadlessHost();
        var driver = new GameObject("Driver").AddComponent<PidDriver>();
        driver.Pid.iGain = 10f;
        host.StepDelta(0.02f);

        // The first output is cut off at 1000, which hides the integral part; only the second
        // step, with no rate of change, lets it show.
        Assert.Equal(new Vector3(1000f, 0f, 0f), Assert.Single(driver.Outputs));
        Assert.Equal(0.02f, driver.Pid.integrator.X, 5);

        host.StepDelta(0.02f);
        // The same error again: no rate of change; 200 + 0.04 × 10.
        Assert.Equal(200.4f, driver.Outputs[1].X, 3);
    }

    /// <summary>
    /// Calls the controller without a time argument from FixedUpdate, so the step length has to
    /// come from the running physics step.
    /// </summary>
    private sealed class PidDriver : Behaviour
    {
        public readonly VectorPidController Pid = new();
        public readonly List<Vector3> Outputs = new();

        protected override void FixedUpdate() => Outputs.Add(Pid.GetOutput(Vector3.Zero, Vector3.UnitX));
    }
}
