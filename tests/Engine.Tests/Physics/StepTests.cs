using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Physics;

public class StepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public Vector3 VelocityBefore;

        protected override void FixedUpdate()
        {
            Steps++;
            VelocityBefore = GetComponent<Rigidbody>()!.Velocity;
        }
    }

    [Fact]
    public void A_long_frame_runs_at_most_eight_physics_steps_and_drops_the_rest()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Ball");
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.LinearDamping = 0f;
        var counter = go.AddComponent<StepCounter>();
        host.Step();
        host.StepDelta(0.02f);
        counter.Steps = 0;
        float before = body.Velocity.Y;

        // A stall of a whole second is simulated as a third of a second, of which 8 steps of 0.02 s run.
        host.StepDelta(1f);

        Assert.Equal(8, counter.Steps);
        Assert.InRange(body.Velocity.Y - before, -9.81f * 0.16f - 0.01f, -9.81f * 0.16f + 0.01f);
        host.StepDelta(0.02f);
        Assert.Equal(9, counter.Steps);
    }

    [Fact]
    public void Physics_step_callbacks_run_before_the_world_steps_so_their_forces_act_in_that_step()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Rocket");
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.LinearDamping = 0f;
        var pusher = go.AddComponent<Pusher>();
        host.Step();

        host.StepDelta(0.02f);

        Assert.Equal(1, pusher.Pushes);
        Assert.Equal(5f * 0.02f, body.Velocity.Z, 3);
    }

    private sealed class Pusher : Behaviour
    {
        public int Pushes;

        protected override void FixedUpdate()
        {
            Pushes++;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 5f));
        }
    }
}
