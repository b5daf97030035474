using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;
using CoinTower.Engine.Diagnostics;

namespace CoinTower.Game.Tests.Stack;

/// <summary>The column of coins meeting obstacles through its sensor: what a top costs, where falling coins go, how fast the column follows the count.</summary>
public class ColumnAgainstObstaclesTests
{
    // A column of five: coin centres at 0.045, 0.135, 0.225, 0.315 and 0.405 above the base, its top at 0.45.
    [Theory]
    [InlineData(0f, 0.09f, 1)] // one coin high
    [InlineData(0f, 0.045f, 0)] // half a coin: up to the bottom coin's centre, which costs nothing
    [InlineData(0f, 0.046f, 1)] // just past it
    [InlineData(0f, 0.135f, 1)] // exactly at the second coin's centre
    [InlineData(0f, 0.3f, 3)]
    [InlineData(0.55f, 1.2f, 0)] // overhead: the column passes under it
    [InlineData(0.42f, 1.2f, 0)] // hanging into the top coin above its centre: the column passes under it too
    [InlineData(0.4f, 1.2f, 5)] // hanging down into the top coin: its top is above the whole column
    public void An_obstacle_costs_the_coins_whose_centres_lie_below_its_top(float bottom, float top, int lost)
    {
        using var scene = new StackScene(initialActiveCount: 5).Start();
        var hits = new List<(int Before, int After)>();
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add((before, after) => hits.Add((before, after)));

        var box = new GameObject("Obstacle") { Layer = StackScene.ObstacleLayer };
        box.Transform.Position = new Vector3(0, (bottom + top) * 0.5f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, top - bottom, 0.4f);
        scene.Step();

        Assert.Equal(5 - lost, scene.Stack.targetCount);
        Assert.Equal(lost, scene.Stack.FallingCoinCount);
        if (lost == 0) Assert.Empty(hits);
        else Assert.Equal((5, 5 - lost), Assert.Single(hits));
    }

    [Fact]
    public void With_falling_coins_made_ahead_a_knock_off_takes_parked_ones_and_allocates_nothing()
    {
        using var scene = new StackScene(initialActiveCount: 30);
        scene.Stack.fallingCoinsMadeAhead = 20;
        // Bursts are cloned as they are first needed (a particle system takes its seed from the session's random as
        // it is made, so making them ahead would change every draw after): this run plays none.
        scene.Stack.particles = null;
        // Bodies with no shape: what a collider costs as it joins the physics world again is the physics world's.
        var lostCoin = GameObject.CreateTemplate("Shapeless lost coin");
        lostCoin.Layer = StackScene.FallingCoinLayer;
        scene.Stack.lostCoinTemplate = lostCoin.AddComponent<Rigidbody>();
        scene.Stack.maxVisibleCoins = 50;
        scene.Start();
        scene.Step(5);
        Assert.Equal(20, scene.Stack.FallingCoinPoolSize);
        Assert.Equal(0, scene.Stack.FallingCoinCount);
        scene.Obstacle(top: 0.2f, z: 1f, depth: 0.2f);
        scene.Obstacle(top: 0.3f, z: 4f, depth: 0.2f);
        scene.Obstacle(top: 0.2f, z: 7f, depth: 0.2f);
        // The physics world takes in the new obstacles at the first query after them, and the column's first
        // knock-off of a run still makes room for its first moves; the ones after it are measured.
        scene.RunForward(2f);
        Assert.Equal(2, scene.Stack.FallingCoinCount);

        // Through both knock-offs, frame by frame: the column's own work is in the update and late-update phases
        // (the physics world's step, which wakes the bodies, is timed apart).
        var timings = scene.Host.Scene.Timings;
        long bytes = 0;
        for (int frame = 0; frame < 55; frame++)
        {
            scene.RunForward(0.1f);
            bytes += timings.Bytes(FramePhase.Update) + timings.Bytes(FramePhase.LateUpdate);
        }
        Assert.True(scene.Stack.FallingCoinCount >= 5, $"both obstacles knocked coins off: {scene.Stack.FallingCoinCount} falling");
        Assert.True(bytes == 0, $"the column's part of two knock-offs allocated {bytes} bytes");
        Assert.Equal(20, scene.Stack.FallingCoinPoolSize);
    }

    [Fact]
    public void Falling_coins_near_the_player_keep_flying_and_far_ones_go_back_to_the_pool_parked_and_still()
    {
        using var scene = new StackScene(initialActiveCount: 30).Start();
        scene.Obstacle(top: 0.2f, z: 1f, depth: 0.2f);
        scene.Obstacle(top: 0.2f, z: 4f, depth: 0.2f);
        scene.Obstacle(top: 0.2f, z: 14f, depth: 0.2f);
        scene.RunForward(1.5f);
        var first = Falling(scene);
        Assert.Equal(2, first.Count);
        Assert.All(first, body => Assert.False(body.IsKinematic));

        scene.RunForward(3f); // 3 m on: the first coins are within reach and stay
        Assert.Equal(4, scene.Stack.FallingCoinCount);

        scene.RunForward(10f); // far past both
        Assert.Equal(2, scene.Stack.FallingCoinCount);
        Assert.Equal(4, scene.Stack.FallingCoinPoolSize);
        var all = Falling(scene, includeParked: true);
        Assert.Equal(4, all.Count);
        var parked = all.Where(b => !b.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, parked.Count);
        Assert.All(parked, body => Assert.True(body.IsKinematic, "a parked coin does not fall on"));
        Assert.All(all.Except(parked), body => Assert.False(body.IsKinematic));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Off_an_obstacle_the_base_falls_under_gravity_times_its_fall_speed_down_to_the_ground(float fallSpeed)
    {
        using var scene = new StackScene(initialActiveCount: 10).Start();
        scene.Stack.fallSpeed = fallSpeed;
        var box = scene.Obstacle(top: 0.3f);
        scene.Step();
        Assert.Equal(0.3f, scene.BaseHeight, 4);
        box.GameObject.SetActive(false);

        scene.Step(5);
        float dt = scene.Host.FrameDelta;
        float drop = fallSpeed * 9.81f * dt * dt * (5 * 6 / 2f); // the speed grows by g dt each frame
        Assert.Equal(0.3f - drop, scene.BaseHeight, 3);
        scene.Step(60);
        Assert.Equal(0f, scene.BaseHeight);
    }

    [Fact]
    public void The_column_follows_a_grown_count_one_coin_per_interval()
    {
        using var scene = new StackScene(initialActiveCount: 10).Start();
        scene.Host.FrameDelta = 0.02f;
        scene.Stack.updateInterval = 0.1f;
        scene.Step(10);
        scene.Operation<Collectable>(MathOperation.Add, toAdd: 4).OnCollected();

        var shown = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
            shown.Add(scene.Stack.CurrentlyActive);
        }

        Assert.Equal(14, shown[^1]);
        var grewAt = Enumerable.Range(1, shown.Count - 1).Where(i => shown[i] != shown[i - 1]).ToList();
        Assert.All(grewAt, i => Assert.Equal(shown[i - 1] + 1, shown[i]));
        Assert.All(grewAt.Zip(grewAt.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 5, $"grew at frames {string.Join(", ", grewAt)}"));
    }

    [Fact]
    public void The_track_s_layers_keep_falling_coins_off_the_runner_each_other_and_the_triggers_but_on_the_obstacles()
    {
        using var host = new HeadlessHost();
        var layers = new TrackLayers();
        layers.Configure();

        Assert.False(PhysicsLayers.Collide(layers.FallingCoins, layers.Player));
        Assert.False(PhysicsLayers.Collide(layers.Player, layers.FallingCoins));
        Assert.False(PhysicsLayers.Collide(layers.FallingCoins, layers.FallingCoins));
        Assert.False(PhysicsLayers.Collide(layers.FallingCoins, layers.Triggers));
        Assert.True(PhysicsLayers.Collide(layers.FallingCoins, layers.Obstacles));
        Assert.True(PhysicsLayers.Collide(layers.FallingCoins, layers.Stairs));
        Assert.True(PhysicsLayers.Collide(layers.Player, layers.Obstacles));
        Assert.Equal(
            new[] { "Obstacles", "Player", "Track triggers", "Falling coins", "Stairs", "Side obstacles" },
            new[] { layers.Obstacles, layers.Player, layers.Triggers, layers.FallingCoins, layers.Stairs, layers.SideObstacles }.Select(PhysicsLayers.LayerToName));

        Assert.Equal(
            new[] { layers.Obstacles, layers.Stairs, layers.SideObstacles },
            Enumerable.Range(0, 32).Where(layers.StackSensorMask.Contains).Order());
        Assert.Equal(new[] { layers.SideObstacles }, Enumerable.Range(0, 32).Where(layers.SideSensorMask.Contains));
    }

    private static List<Rigidbody> Falling(StackScene scene, bool includeParked = false)
    {
        var bodies = new List<Rigidbody>();
        scene.Host.Scene.FindObjectsByType(bodies, includeInactive: includeParked);
        return bodies.Where(b => (includeParked || b.GameObject.ActiveInHierarchy) && b.GameObject.Layer == StackScene.FallingCoinLayer).ToList();
    }
}
