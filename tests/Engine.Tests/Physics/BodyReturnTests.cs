/*
 * Checks what happens to a body in the physics world while its object or component is off, and
 * after it returns. The tests share a shape: build a small scene with the fixture's helpers, let
 * it run, switch the body off, change or move it, switch it on, and run again. The results are
 * read from positions, overlap and ray queries, recorded contact events and the number of live
 * Jitter2 bodies. Positions need simulated time, while some states are checked straight after the
 * switch.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

/// <summary>Bodies switched off and on again, as pooled coins are: they keep their physics body while off.</summary>
public class BodyReturnTests
{
    [Fact]
    public void A_resting_body_switched_off_and_on_in_one_frame_falls_again_like_a_new_one()
    {
        using var host = new HeadlessHost();
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var coin = Body("Coin", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        // Long enough to land and fall asleep. Sleep is the state that must not survive the
        // switch, or the coin would hang in the air.
        host.RunFor(3f);
        Assert.True(coin.IsSleeping, "the coin should have come to rest and gone to sleep");

        coin.GameObject.SetActive(false);
        // Moved while off, so the body has to take up the new position when it returns.
        coin.Transform.Position = new Vector3(0f, 2f, 0f);
        coin.GameObject.SetActive(true);
        // Same size and height, made in the same frame but 5 m aside, so it falls alike without
        // touching the coin.
        var fresh = Body("Fresh", new Vector3(5f, 2f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        Assert.False(coin.IsSleeping, "a body back in the world is awake");
        Assert.Equal(Vector3.Zero, coin.Velocity);

        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            float gap = coin.Transform.Position.Y - fresh.Transform.Position.Y;
            // Compared frame by frame, since leftover velocity or a late wake-up would show in
            // flight even if both coins ended at the same height.
            Assert.True(MathF.Abs(gap) < 1e-3f, $"frame {frame}: the returned coin is at {coin.Transform.Position.Y}, a new one at {fresh.Transform.Position.Y}");
        }
        // The coin is 0.1 thick, so at rest its centre is about 0.05 above the ground's top at y =
        // 0.
        Assert.InRange(coin.Transform.Position.Y, 0.03f, 0.06f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_whose_collider_grew_while_it_was_off_comes_back_with_the_new_size(bool byScale)
    {
        using var host = new HeadlessHost();
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var body = Body("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        host.RunFor(1f);

        body.GameObject.SetActive(false);
        // Both ways make the crate 2 m wide: scale 4 times 0.5, or a size of 2 set directly.
        if (byScale) body.Transform.LocalScale = new Vector3(4f);
        else body.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2f, 2f);
        body.Transform.Position = new Vector3(0f, 1.5f, 0f);
        body.GameObject.SetActive(true);
        // Room for two, so a leftover of the old shape found beside the new one would raise the
        // count above 1.
        var results = new Collider[2];
        // Only the grown crate reaches 0.9 m to the side.
        Assert.Equal(1, host.Scene.Physics.OverlapSphere(new Vector3(0.9f, 1.5f, 0f), 0.05f, results));
        host.RunFor(1f);

        // Half of the new height is 1. With the old size the crate would come to rest near 0.25.
        Assert.InRange(body.Transform.Position.Y, 0.98f, 1.01f);
    }

    [Fact]
    public void A_switched_off_body_is_neither_hit_nor_found_nor_felt()
    {
        using var host = new HeadlessHost();
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // Kinematic, so it stays in the air at y = 1, in the path of the box that is dropped
        // later.
        var shelf = Body("Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f), kinematic: true);
        var shelfLog = shelf.GameObject.AddComponent<PhysicsRecorder>();
        var zone = Trigger("Zone", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var zoneLog = zone.GameObject.AddComponent<PhysicsRecorder>();
        host.RunFor(0.2f);
        shelf.GameObject.SetActive(false);
        host.RunFor(0.2f);
        // Drops what the setup logged, so the comparisons below see just the events caused by the
        // box.
        zoneLog.Events.Clear();
        shelfLog.Events.Clear();

        var box = Body("Box", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.GameObject.Layer = 3;
        // Changes the layer rules while the shelf is off, so that the update they cause must not
        // bring it back either.
        PhysicsLayers.SetCollision(3, 0, false);
        var results = new Collider[4];
        // Covers the shelf's place and ignores triggers, which leaves the zone out. The box is
        // still above, near y = 2.
        int found = host.Scene.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.05f, 0.9f), Quaternion.Identity, results, triggers: QueryTriggers.Ignore);
        Assert.Equal(0, found);
        // Goes down at x and z of 0.8, inside the shelf's footprint but beside the box and the
        // zone, so a shelf still present would be hit before the ground.
        Assert.True(host.Scene.Physics.Raycast(new Vector3(0.8f, 3f, 0.8f), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        // The rules are shared static state. They are put back before the run because the box on
        // layer 3 has to land on the ground.
        PhysicsLayers.SetCollision(3, 0, true);
        host.RunFor(1.5f);

        // Half of the box's height above the ground. A shelf still felt would have held it at
        // about 1.35.
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.26f);
        Assert.Empty(shelfLog.Events);
        // The box fell through the zone once. This also shows that the zone still works while the
        // shelf inside it is off.
        Assert.Equal(new[] { "enter Box", "exit Box" }, zoneLog.Events);
    }

    [Fact]
    public void A_body_kept_while_off_is_given_up_when_destroyed()
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        // The ground keeps the world in use: an empty world gives its Jitter2 world up altogether.
        StaticBox("Ground", new Vector3(0f, -5f, 0f), new Vector3(10f, 1f, 10f));
        var coin = Body("Coin", Vector3.Zero, new Vector3(0.5f, 0.1f, 0.5f));
        host.Step();
        // The baseline is taken after a step, with both the ground and the coin in the world.
        int live = physics.JitterBodyCount;

        coin.GameObject.SetActive(false);
        host.Step();
        // Unchanged while off: the body is kept for a cheap return and not removed.
        Assert.Equal(live, physics.JitterBodyCount);
        coin.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(live, physics.JitterBodyCount);

        coin.GameObject.SetActive(false);
        // Destroyed while off, the case in which a kept body could be forgotten and leak.
        host.Scene.Destroy(coin.GameObject);
        host.Step();
        Assert.Equal(live - 1, physics.JitterBodyCount);
    }

    [Fact]
    public void A_rigid_body_switched_off_and_on_takes_its_childs_collider_back()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Cart");
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The wheel has no rigid body of its own, so its collider belongs to the one on the root,
        // which is added afterwards.
        var collider = wheel.AddComponent<SphereCollider>();
        var body = root.AddComponent<Rigidbody>();
        host.RunFor(0.2f);
        // Disables the component, not the object, so the wheel and its collider stay active but
        // have no body to belong to.
        body.Enabled = false;
        host.RunFor(0.2f);
        Assert.Null(collider.AttachedRigidbody);

        body.Enabled = true;
        // Checked before any step: the collider is attached again as soon as the body is enabled.
        Assert.Same(body, collider.AttachedRigidbody);
        float y = root.Transform.Position.Y;
        host.RunFor(0.3f);

        Assert.True(root.Transform.Position.Y < y - 0.2f, "the cart falls again with its wheel");
        // The wheel's collider is the body's sole shape, so the centre of mass lies 1 m from the
        // root. Without it the centre would not follow the wheel.
        Assert.True(Vector3.Distance(wheel.Transform.Position, body.WorldCenterOfMass) < 1e-3f, "the centre of mass is the wheel's centre again");
        // Exactly one hit, so the collider was moved back to the body and not left behind as a
        // second shape.
        Assert.Equal(1, host.Scene.Physics.OverlapSphere(wheel.Transform.Position, 0.1f, new Collider[2]));
    }

    /// <summary>
    /// Runs with and without a step in between, because a step with nothing left in the world can
    /// give the physics world up, and the body must then return to a new one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lone_body_switched_off_for_a_frame_and_on_again_falls(bool aFrameBetween)
    {
        using var host = new HeadlessHost();
        var body = Body("Lone", new Vector3(0f, 10f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        host.RunFor(0.2f);
        // Measured before the switch, so the final check needs a further fall and is not met by
        // the first one.
        float before = body.Transform.Position.Y;
        Assert.True(before < 10f, "it falls at first");

        body.GameObject.SetActive(false);
        if (aFrameBetween) host.Step();
        body.GameObject.SetActive(true);
        host.RunFor(0.5f);

        Assert.True(body.Transform.Position.Y < before - 0.5f, $"it stayed at {body.Transform.Position.Y} (was {before})");
    }
}
