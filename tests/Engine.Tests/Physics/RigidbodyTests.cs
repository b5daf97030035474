using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_a_static_box()
    {
        using var host = new HeadlessHost();
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var coin = Body("Coin", new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0.1f, 0.5f));

        host.RunFor(3f);

        // Jitter2 lets resting shapes sink up to 1 cm into each other before it pushes them apart.
        var p = coin.Transform.Position;
        Assert.InRange(p.Y, 0.05f - 0.012f, 0.05f + 0.002f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(coin.Velocity.Length() < 0.05f, $"still moving at {coin.Velocity}");
    }

    [Fact]
    public void A_body_whose_collider_sits_off_its_origin_rests_with_its_transform_where_the_collider_puts_it()
    {
        using var host = new HeadlessHost();
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var go = new GameObject("Limb");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        var body = go.AddComponent<Rigidbody>();

        host.RunFor(3f);

        // The box's bottom rests on y = 0, so its centre is at 0.5 and the transform 1.5 below that.
        Assert.InRange(go.Transform.Position.Y, -1.02f, -0.98f);
        Assert.InRange(body.WorldCenterOfMass.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_simulated_one()
    {
        using var host = new HeadlessHost();
        var pusher = Body("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, kinematic: true);
        var crate = Body("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.UseGravity = false;

        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step();
        }

        Assert.InRange(pusher.WorldCenterOfMass.X, pusher.Transform.Position.X - 1e-3f, pusher.Transform.Position.X + 1e-3f);
        Assert.True(crate.Transform.Position.X > 0.5f, $"the crate stayed at {crate.Transform.Position}");
        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f);
    }

    [Fact]
    public void A_continuous_force_acts_over_the_next_step_while_impulses_and_velocity_changes_act_at_once()
    {
        using var host = new HeadlessHost();
        var body = Body("Body", Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.LinearDamping = 0f;
        host.Step();

        body.AddForce(new Vector3(10f, 0f, 0f));
        Assert.Equal(0f, body.Velocity.X, 4);
        host.StepDelta(0.02f);
        Assert.Equal(10f / 2f * 0.02f, body.Velocity.X, 3);

        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(0.1f + 2f, body.Velocity.X, 3);

        body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var host = new HeadlessHost();
        PhysicsLayers.SetName(8, "Ghost");
        PhysicsLayers.SetCollision(0, 8, false);
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ghost = Body("Ghost", new Vector3(0f, 1f, 0f), Vector3.One, layer: 8);

        host.RunFor(1f);

        Assert.True(ghost.Transform.Position.Y < -1f, $"the ghost stopped at {ghost.Transform.Position}");
    }

    [Theory]
    // body's layer for looks only, ground's layer for looks only, the world lets such bodies collide, the body lands
    [InlineData(false, false, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    public void A_body_for_looks_only_passes_through_the_ground_only_in_a_world_that_leaves_such_bodies_out(
        bool bodyForLooks, bool groundForLooks, bool looksCollide, bool lands)
    {
        using var host = new HeadlessHost();
        PhysicsLayers.SetForLooksOnly(8, bodyForLooks);
        PhysicsLayers.SetForLooksOnly(9, groundForLooks);
        host.Scene.Physics.LooksOnlyBodiesCollide = looksCollide;
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: 9);
        var coin = Body("Coin", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.1f, 0.5f), layer: 8);

        host.RunFor(1f);

        float y = coin.Transform.Position.Y;
        Assert.True(lands ? y > 0f : y < -1f, $"the coin is at height {y}, expected it {(lands ? "on" : "below")} the ground");
    }

    [Fact]
    public void A_body_for_looks_only_touches_what_it_overlaps_once_the_world_lets_such_bodies_collide_again()
    {
        using var host = new HeadlessHost();
        PhysicsLayers.SetForLooksOnly(8, true);
        host.Scene.Physics.LooksOnlyBodiesCollide = false;
        var ground = StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        // Weightless and still, sunk 1 cm into the ground: only the world's change can pair it.
        var coin = Body("Coin", new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.1f, 0.5f), layer: 8);
        coin.UseGravity = false;
        host.RunFor(0.3f);
        Assert.Empty(log.Events);

        host.Scene.Physics.LooksOnlyBodiesCollide = true;
        host.RunFor(0.05f);

        Assert.Equal(new[] { "contact Coin" }, log.Events);
    }

    [Fact]
    public void A_new_session_marks_no_layer_for_looks_only()
    {
        PhysicsLayers.SetForLooksOnly(12, true);
        Assert.True(PhysicsLayers.IsForLooksOnly(12));

        using var host = new HeadlessHost();

        Assert.False(PhysicsLayers.IsForLooksOnly(12), "the mark outlived its session");
        Assert.True(host.Scene.Physics.LooksOnlyBodiesCollide, "a new world should let looks-only bodies collide until its host says otherwise");
    }

    [Fact]
    public void A_pooled_body_switched_off_and_on_again_starts_at_rest_where_its_transform_was_put()
    {
        using var host = new HeadlessHost();
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var coin = Body("Coin", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        host.RunFor(0.3f);
        Assert.True(coin.Velocity.Y < -1f);

        coin.GameObject.SetActive(false);
        coin.Transform.Position = new Vector3(5f, 1f, 0f);
        coin.GameObject.SetActive(true);
        Assert.Equal(Vector3.Zero, coin.Velocity);
        host.Step();

        Assert.InRange(coin.Transform.Position.X, 4.99f, 5.01f);
        Assert.InRange(coin.Transform.Position.Y, 0.9f, 1.01f);
    }

    [Fact]
    public void A_body_moved_by_its_transform_is_teleported_there()
    {
        using var host = new HeadlessHost();
        var body = Body("Body", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        host.Step();

        body.Transform.Position = new Vector3(3f, 4f, 5f);
        host.StepDelta(0.02f);

        Assert.True(Vector3.Distance(new Vector3(3f, 4f, 5f), body.WorldCenterOfMass) < 1e-4f, $"the body is at {body.WorldCenterOfMass}");
    }

    [Fact]
    public void A_cloned_template_keeps_its_colliders_and_bodies_settings()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Coin");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.09f, 0.5f);
        box.IsTrigger = true;
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 0.25f;
        body.IsKinematic = true;

        var clone = host.Scene.Instantiate(template);

        var clonedBox = clone.GetComponent<BoxCollider>()!;
        var clonedBody = clone.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(0.5f, 0.09f, 0.5f), clonedBox.Size);
        Assert.True(clonedBox.IsTrigger);
        Assert.Equal(0.25f, clonedBody.Mass);
        Assert.True(clonedBody.IsKinematic);
        Assert.Same(clonedBody, clonedBox.AttachedRigidbody);
    }

    [Fact]
    public void A_transform_that_is_not_a_number_leaves_its_body_where_it_was_and_says_so_once()
    {
        using var host = new HeadlessHost();
        var body = Body("Body", new Vector3(1f, 2f, 3f), Vector3.One);
        body.UseGravity = false;
        host.RunFor(0.1f);
        using var log = Engine.Diagnostics.Log.Capture();

        body.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        host.RunFor(0.1f);
        body.Transform.Position = new Vector3(0f, float.PositiveInfinity, 0f);
        host.RunFor(0.1f);

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), body.WorldCenterOfMass) < 1e-3f, $"the body is at {body.WorldCenterOfMass}");
        Assert.Single(log.Lines, line => line.Contains("not a number"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_let_go_or_a_trigger_made_solid_touches_what_it_already_overlaps_at_the_next_step(bool triggerMadeSolid)
    {
        using var host = new HeadlessHost();
        var ground = StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        // Still and weightless, sunk 1 cm into the ground: nothing moves its shape, so only the change can pair it.
        var box = Body("Box", new Vector3(0f, 0.49f, 0f), Vector3.One, kinematic: !triggerMadeSolid);
        box.UseGravity = false;
        var collider = box.GetComponent<BoxCollider>()!;
        collider.IsTrigger = triggerMadeSolid;
        host.RunFor(0.3f);
        Assert.DoesNotContain("contact Box", log.Events);

        if (triggerMadeSolid) collider.IsTrigger = false;
        else box.IsKinematic = false;
        host.RunFor(0.05f);

        Assert.Contains("contact Box", log.Events);
    }
}
