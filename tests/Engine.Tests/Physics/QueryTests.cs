using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Tests.Shared;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(QueryTriggers.Include, true)]
    [InlineData(QueryTriggers.Ignore, false)]
    public void A_box_query_reports_triggers_on_its_layers_only_when_asked_and_never_other_layers(QueryTriggers triggers, bool expectZone)
    {
        using var host = new HeadlessHost();
        var zone = Trigger("Zone", Vector3.Zero, Vector3.One, layer: 3);
        var hidden = Trigger("Hidden", Vector3.Zero, Vector3.One, layer: 4);
        var rock = StaticBox("Rock", new Vector3(0.5f, 0f, 0f), Vector3.One, layer: 4);
        var results = new Collider[10];

        int count = host.Scene.Physics.OverlapBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, results, 1 << 3, triggers);

        Assert.Equal(expectZone ? 1 : 0, count);
        if (expectZone) Assert.Same(zone, results[0]);
        Assert.DoesNotContain(hidden, results);
        Assert.DoesNotContain(rock, results);
    }

    [Fact]
    public void A_box_query_with_more_overlaps_than_its_buffer_fills_the_buffer_and_reports_its_size()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 15; i++) StaticBox("Coin " + i, new Vector3(0f, i * 0.1f, 0f), new Vector3(0.5f, 0.09f, 0.5f));
        var results = new Collider[10];

        int count = host.Scene.Physics.OverlapBox(new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1f, 1f), Quaternion.Identity, results);

        Assert.Equal(10, count);
        Assert.Equal(10, results.Distinct().Count());
        Assert.All(results, c => Assert.NotNull(c));
    }

    [Fact]
    public void An_oriented_box_query_uses_the_boxs_rotation()
    {
        using var host = new HeadlessHost();
        // A thin long box along X would reach a collider at (2, 0, 0); turned 90 degrees about Y it does not.
        var rock = StaticBox("Rock", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        var results = new Collider[4];
        var half = new Vector3(2.5f, 0.1f, 0.1f);

        Assert.Equal(1, host.Scene.Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity, results));
        Assert.Equal(0, host.Scene.Physics.OverlapBox(Vector3.Zero, half, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), results));
        Assert.Same(rock, results[0]);
    }

    [Fact]
    public void A_rotated_collider_is_found_only_where_its_rotated_shape_is()
    {
        using var host = new HeadlessHost();
        var plank = StaticBox("Plank", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f));
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var results = new Collider[4];
        host.Step();

        Assert.Equal(1, host.Scene.Physics.OverlapSphere(new Vector3(0f, 0f, 1.8f), 0.1f, results));
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(new Vector3(1.8f, 0f, 0f), 0.1f, results));
        var bounds = plank.Bounds;
        Assert.InRange(bounds.Extents.Z, 1.99f, 2.01f);
        Assert.InRange(bounds.Extents.X, 0.09f, 0.11f);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 20; i++) StaticBox("Box " + i, new Vector3(i * 0.3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // Two boxes code moves between queries, as a sliding obstacle would be.
        var sliders = new[] { StaticBox("Slider A", Vector3.Zero, Vector3.One).Transform, StaticBox("Slider B", Vector3.Zero, Vector3.One).Transform };
        var physics = host.Scene.Physics;
        var results = new Collider[10];
        int moves = 0;
        host.RunFor(0.1f);
        for (int i = 0; i < 10; i++) Run();

        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 200; i++) Run();
        });

        Assert.Equal(0, allocated);

        void Run()
        {
            moves++;
            sliders[0].Position = new Vector3(moves % 7, 0f, 0f);
            sliders[1].Position = new Vector3(0f, 0f, moves % 5);
            physics.OverlapBox(new Vector3(2f, 0f, 0f), new Vector3(1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), results);
            physics.OverlapSphere(new Vector3(1f, 0f, 0f), 0.7f, results);
            physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _);
        }
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_its_point_normal_distance_and_collider()
    {
        using var host = new HeadlessHost();
        var near = StaticBox("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        StaticBox("Far", new Vector3(0f, 0f, 9f), Vector3.One);
        var zone = Trigger("Zone", new Vector3(0f, 0f, 2f), Vector3.One);

        Assert.True(host.Scene.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit, triggers: QueryTriggers.Ignore));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4.5f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        Assert.True(host.Scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(zone, hit.Collider);
        Assert.False(host.Scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 1f));
        Assert.False(host.Scene.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitY, out _, maxDistance: 0.3f));
    }

    [Fact]
    public void A_collider_resized_or_switched_off_is_seen_so_by_the_next_query()
    {
        using var host = new HeadlessHost();
        var box = StaticBox("Box", Vector3.Zero, Vector3.One);
        var results = new Collider[2];
        var probe = new Vector3(1.5f, 0f, 0f);

        Assert.Equal(0, host.Scene.Physics.OverlapSphere(probe, 0.1f, results));
        box.Size = new Vector3(4f, 1f, 1f);
        Assert.Equal(1, host.Scene.Physics.OverlapSphere(probe, 0.1f, results));
        box.Enabled = false;
        Assert.Equal(0, host.Scene.Physics.OverlapSphere(probe, 0.1f, results));
        Assert.InRange(box.Bounds.Max.X, 1.99f, 2.01f);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_collider_moved_by_code_is_found_where_it_now_is_before_any_step(bool onChild)
    {
        using var host = new HeadlessHost();
        host.Step();
        var block = StaticBox("Block", Vector3.Zero, Vector3.One);
        var mover = block.Transform;
        if (onChild)
        {
            var parent = new GameObject("Mover");
            block.Transform.SetParent(parent.Transform, worldPositionStays: true);
            mover = parent.Transform;
        }
        var results = new Collider[4];
        Assert.Equal(1, host.Scene.Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity, results));

        // Moved in the same frame, with no physics step in between: the query must see the new place.
        mover.Position = new Vector3(3f, 0f, 0f);

        Assert.Equal(0, host.Scene.Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f), Quaternion.Identity, results));
        Assert.Equal(1, host.Scene.Physics.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(0.2f), Quaternion.Identity, results));
        Assert.True(host.Scene.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit), "a ray straight down onto the moved block should hit it");
        Assert.Same(block, hit.Collider);
    }

    public enum MoveCase
    {
        MovedAgainAfterAQuery,
        MovedAgainAfterAStep,
        MovedTwiceAroundAStep,
        SecondColliderOnTheObject,
        ParentMovedAfterTheChildWasQueried,
        ReenabledAfterMovingWhileOff,
    }

    [Theory]
    [InlineData(MoveCase.MovedAgainAfterAQuery)]
    [InlineData(MoveCase.MovedAgainAfterAStep)]
    [InlineData(MoveCase.MovedTwiceAroundAStep)]
    [InlineData(MoveCase.SecondColliderOnTheObject)]
    [InlineData(MoveCase.ParentMovedAfterTheChildWasQueried)]
    [InlineData(MoveCase.ReenabledAfterMovingWhileOff)]
    public void A_static_collider_moved_by_code_again_and_again_is_found_at_its_latest_place(MoveCase move)
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        var parent = new GameObject("Rail");
        var block = StaticBox("Block", Vector3.Zero, Vector3.One);
        block.Transform.SetParent(parent.Transform, worldPositionStays: true);
        var other = move == MoveCase.SecondColliderOnTheObject ? block.GameObject.AddComponent<SphereCollider>() : null;
        var results = new Collider[4];
        int Found(float x) => physics.OverlapBox(new Vector3(x, 0f, 0f), new Vector3(0.2f), Quaternion.Identity, results);
        Assert.Equal(other is null ? 1 : 2, Found(0f));

        block.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(other is null ? 1 : 2, Found(3f));
        switch (move)
        {
            case MoveCase.MovedAgainAfterAQuery:
            case MoveCase.SecondColliderOnTheObject:
                block.Transform.Position = new Vector3(6f, 0f, 0f);
                break;
            case MoveCase.MovedAgainAfterAStep:
                host.RunFor(0.05f);
                block.Transform.Position = new Vector3(6f, 0f, 0f);
                break;
            case MoveCase.MovedTwiceAroundAStep:
                block.Transform.Position = new Vector3(9f, 0f, 0f);
                host.RunFor(0.05f);
                block.Transform.Position = new Vector3(6f, 0f, 0f);
                break;
            case MoveCase.ParentMovedAfterTheChildWasQueried:
                parent.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
            case MoveCase.ReenabledAfterMovingWhileOff:
                block.Enabled = false;
                Assert.Equal(0, Found(3f));
                block.Transform.Position = new Vector3(6f, 0f, 0f);
                host.RunFor(0.05f);
                block.Enabled = true;
                break;
        }

        Assert.True(Found(3f) == 0, $"{move}: the block was still found where it was before its last move");
        Assert.True(Found(6f) == (other is null ? 1 : 2), $"{move}: the block was not found where it was last moved to");
        Assert.True(physics.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, out var hit), $"{move}: a ray down onto the block missed it");
        Assert.Same(block.GameObject, hit.Collider.GameObject);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Of_three_static_colliders_on_one_object_the_two_left_on_follow_it_when_one_is_switched_off(int leaves)
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        var block = StaticBox("Block", Vector3.Zero, Vector3.One);
        var sphere = block.GameObject.AddComponent<SphereCollider>();
        var capsule = block.GameObject.AddComponent<CapsuleCollider>();
        var results = new Collider[4];
        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 0.1f, results));

        var leaving = new Collider[] { block, sphere, capsule }[leaves];
        leaving.Enabled = false;
        block.Transform.Position = new Vector3(4f, 0f, 0f);

        Assert.True(physics.OverlapSphere(new Vector3(4f, 0f, 0f), 0.1f, results) == 2, $"with collider {leaves} (in the order added) off, the two left on were not both found where the object moved");
        Assert.DoesNotContain(leaving, results.AsSpan(0, 2).ToArray());
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, 0.1f, results));
        host.RunFor(0.05f);
        block.Transform.Position = new Vector3(8f, 0f, 0f);
        Assert.Equal(2, physics.OverlapSphere(new Vector3(8f, 0f, 0f), 0.1f, results));
        leaving.Enabled = true;
        block.Transform.Position = new Vector3(12f, 0f, 0f);
        Assert.True(physics.OverlapSphere(new Vector3(12f, 0f, 0f), 0.1f, results) == 3, "the collider switched on again did not follow its object");
    }
}
