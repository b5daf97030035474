using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Tests.Shared;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_kinematic_box_moved_through_a_trigger_reports_enter_once_and_exit_once_on_both_sides()
    {
        using var host = new HeadlessHost();
        var gate = Trigger("Gate", Vector3.Zero, new Vector3(1f, 2f, 0.2f));
        var gateLog = gate.GameObject.AddComponent<PhysicsRecorder>();
        var runner = Body("Runner", new Vector3(0f, 0.5f, -3f), new Vector3(0.5f, 1f, 0.5f), kinematic: true);
        var runnerLog = runner.GameObject.AddComponent<PhysicsRecorder>();

        for (int i = 0; i < 120; i++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 0.05f);
            host.Step();
        }

        Assert.Equal(new[] { "enter Runner", "exit Runner" }, gateLog.Events);
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, runnerLog.Events);
        Assert.Same(gate, runnerLog.Entered[0]);
    }

    [Fact]
    public void A_trigger_never_pushes_a_falling_body()
    {
        using var host = new HeadlessHost();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f));
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        var ball = Body("Ball", new Vector3(0f, 2f, 0f), new Vector3(0.3f, 0.3f, 0.3f));

        host.RunFor(1.5f);

        Assert.True(ball.Transform.Position.Y < -2f, $"the ball stopped at {ball.Transform.Position}");
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, log.Events);
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        using var host = new HeadlessHost();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        StaticBox("Rock", Vector3.Zero, Vector3.One);

        host.RunFor(0.2f);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_collider_switched_off_inside_a_trigger_leaves_it_and_enters_again_when_switched_on()
    {
        using var host = new HeadlessHost();
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        var body = Body("Body", Vector3.Zero, Vector3.One, kinematic: true);
        host.RunFor(0.1f);

        body.GameObject.SetActive(false);
        host.RunFor(0.1f);
        body.GameObject.SetActive(true);
        host.RunFor(0.1f);

        Assert.Equal(new[] { "enter Body", "exit Body", "enter Body" }, log.Events);
    }

    [Fact]
    public void A_trigger_on_a_layer_that_does_not_collide_with_the_other_is_not_reported()
    {
        using var host = new HeadlessHost();
        PhysicsLayers.SetCollision(0, 5, false);
        var zone = Trigger("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), layer: 5);
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        Body("Body", Vector3.Zero, Vector3.One, kinematic: true);

        host.RunFor(0.2f);

        Assert.Empty(log.Events);
    }

    [Theory]
    // the body's own collider's layer, its child collider's layer, whether a far body on a colliding layer is there too
    [InlineData(5, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(5, 0, true)]
    public void A_static_trigger_is_entered_by_the_one_collider_of_a_body_whose_layer_collides_with_it(int rootLayer, int childLayer, bool farBody)
    {
        using var host = new HeadlessHost();
        PhysicsLayers.SetCollision(5, 6, false);
        var zone = Trigger("Zone", new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 1f), layer: 6);
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        var body = Body("Runner", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), kinematic: true, layer: rootLayer);
        var hand = new GameObject("Hand") { Layer = childLayer };
        hand.Transform.SetParent(body.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        hand.AddComponent<SphereCollider>().Radius = 0.2f;
        if (farBody) Body("Far", new Vector3(50f, 0f, 0f), Vector3.One, kinematic: true);

        for (int i = 0; i < 60; i++)
        {
            body.Transform.Position += new Vector3(0f, 0f, 0.05f);
            host.Step();
        }

        // Layer 0 collides with the zone's layer 6; layer 5 does not. The colliding collider decides which one enters.
        string entering = rootLayer == 0 ? "Runner" : "Hand";
        Assert.Equal(new[] { "enter " + entering }, log.Events.Take(1));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("enter", StringComparison.Ordinal) && !e.EndsWith(entering, StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_on_a_child_of_the_body_reports_to_the_childs_and_the_bodys_behaviours()
    {
        using var host = new HeadlessHost();
        Trigger("Zone", new Vector3(0f, 0f, 2f), new Vector3(2f, 2f, 2f));
        var root = new GameObject("Player");
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        hand.AddComponent<SphereCollider>().Radius = 0.2f;
        var handLog = hand.AddComponent<PhysicsRecorder>();

        host.RunFor(0.1f);

        Assert.Equal(new[] { "enter Zone" }, handLog.Events);
        Assert.Equal(new[] { "enter Zone" }, rootLog.Events);
    }

    [Fact]
    public void A_falling_box_reports_one_contact_with_the_ground_and_its_normal_points_up()
    {
        using var host = new HeadlessHost();
        var ground = StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var groundLog = ground.GameObject.AddComponent<PhysicsRecorder>();
        var box = Body("Box", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var boxLog = box.GameObject.AddComponent<PhysicsRecorder>();

        host.RunFor(2f);

        Assert.Equal(new[] { "contact Ground" }, boxLog.Events);
        Assert.Equal(new[] { "contact Box" }, groundLog.Events);
        var contact = boxLog.Contacts[0];
        Assert.True(contact.Normal.Y > 0.9f, $"normal {contact.Normal}");
        Assert.InRange(contact.Point.Y, -0.05f, 0.05f);
        Assert.True(contact.RelativeVelocity.Y > 1f, $"the ground approached the box at {contact.RelativeVelocity}");
        Assert.True(groundLog.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void The_first_trigger_search_and_query_over_many_colliders_allocate_nothing_once_a_level_is_placed()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 150; i++) StaticBox("Stone " + i, new Vector3(i % 15 * 0.2f, 0f, i / 15 * 0.2f), new Vector3(0.1f));
        Trigger("Zone", new Vector3(1.5f, 0f, 1f), new Vector3(4f, 1f, 3f));
        Trigger("Gate", new Vector3(-20f, 0f, 0f), Vector3.One);
        var runner = Body("Runner", new Vector3(20f, 0f, 0f), new Vector3(0.5f), kinematic: true);
        var results = new Collider[200];
        // The same work once over a few colliders, so what is measured runs code already compiled.
        host.RunFor(0.1f);
        runner.Transform.Position = new Vector3(-20f, 0f, 0f);
        host.RunFor(0.05f);
        host.Scene.Physics.OverlapBox(new Vector3(-20f, 0f, 0f), Vector3.One, Quaternion.Identity, results);

        long allocated = SteadyAllocation.Bytes(() =>
        {
            runner.Transform.Position = new Vector3(1.5f, 0f, 1f);
            host.RunFor(0.05f);
            host.Scene.Physics.OverlapBox(new Vector3(1.5f, 0f, 1f), new Vector3(2f, 1f, 1.5f), Quaternion.Identity, results);
        }, rounds: 1);

        Assert.True(allocated == 0, $"the first trigger entry and query over 150 colliders allocated {allocated} B");
    }
}
