/*
 * Checks that a scene's physics makes its Jitter2 world when a collider joins and drops it when
 * nothing is left to need it. Each test runs its own HeadlessHost, switches objects on and off,
 * destroys them or moves them elsewhere, and reads HasJitterWorld around those changes. Two tests
 * then let a box fall for two seconds, so the collider must also work in the world it ends up in.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

/// <summary>When a scene's physics holds a Jitter2 world, and that bodies behave the same in a world made again.</summary>
public class WorldLifetimeTests
{
    [Fact]
    public void A_world_left_empty_gives_its_jitter_world_up_and_the_next_collider_works_in_a_fresh_one()
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        var ground = StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        host.Step();
        Assert.True(physics.HasJitterWorld, "a scene with a collider should hold a world");

        ground.GameObject.SetActive(false);
        // Read before the next step, so switching the object off must release the world by itself.
        Assert.False(physics.HasJitterWorld, "the world should go as soon as its last collider leaves");
        host.Step();

        // The ground comes back with the shapes it kept, into a new world, and still catches a box.
        ground.GameObject.SetActive(true);
        var box = Body("Box", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        host.RunFor(2f);
        Assert.True(physics.HasJitterWorld);
        // The ground's top lies at -0.5 + 0.5 = 0, so the 0.4 box rests with its centre at 0.2; it
        // may sink by 0.012 but stand only 0.002 too high.
        Assert.InRange(box.Transform.Position.Y, 0.2f - 0.012f, 0.202f);
        // Aimed at x = z = 2, inside the ground's half width of 3 but well clear of the box, so
        // the ray can only meet the ground.
        Assert.True(host.Scene.Physics.Raycast(new Vector3(2f, 5f, 2f), -Vector3.UnitY, out var hit), "a ray should find the ground in the new world");
        Assert.Same(ground, hit.Collider);
    }

    [Fact]
    public void A_body_parked_while_switched_off_keeps_the_world_until_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        var coin = Body("Coin", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        host.Step();

        // Counted while the coin is active, so a body lost or added twice on its return would
        // change the number.
        int bodies = physics.JitterBodyCount;

        coin.GameObject.SetActive(false);
        Assert.True(physics.HasJitterWorld, "a parked body needs its world to come back to");
        host.Step();
        coin.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(bodies, physics.JitterBodyCount);
        Assert.Equal(1, physics.RigidbodyCount);

        // The coin is destroyed while parked, the one path on which no active body is there to be
        // removed.
        coin.GameObject.SetActive(false);
        host.Scene.Destroy(coin.GameObject);
        host.Step();
        Assert.False(physics.HasJitterWorld, "with the parked body destroyed nothing is left to keep the world");
    }

    [Fact]
    public void A_scene_used_only_to_copy_a_template_holds_no_world_once_the_copy_has_left_it()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Step");
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 1f);
        var holder = GameObject.CreateTemplate("Stairs");
        var scratch = new Scene();

        var copy = scratch.Instantiate(template);
        Assert.True(scratch.Physics.HasJitterWorld, "the copy's collider joins the scratch scene's world");
        // The holder is a template, so this takes the copy out of the scratch scene; keeping its
        // local position leaves it at the holder's origin.
        copy.Transform.SetParent(holder.Transform, worldPositionStays: false);

        Assert.False(scratch.Physics.HasJitterWorld, "the copy took its collider out of the scratch scene");
        var placed = host.Scene.Instantiate(holder);
        var box = Body("Box", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        host.RunFor(2f);
        // The step's top is at 0.2 / 2 = 0.1, which lifts the resting height of the box from 0.2
        // to 0.3.
        Assert.InRange(box.Transform.Position.Y, 0.1f + 0.2f - 0.012f, 0.1f + 0.202f);
        Assert.NotNull(placed);
    }
}
