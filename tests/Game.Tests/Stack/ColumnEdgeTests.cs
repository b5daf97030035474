using System.Numerics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Tests.Stack;

/// <summary>The coin column at its edges: authored with no coins, without falling coins or a burst, a bar at head height, knock-offs that share a spot or lie near and far, the rider's turn, a column emptied by a gate, a level load on an obstacle and a column missing its parts.</summary>
public class ColumnEdgeTests
{
    [Fact]
    public void A_column_authored_with_no_coins_grows_its_first_coin_half_a_coin_above_the_base_and_the_next_ones_on_top()
    {
        using var scene = new StackScene(spawnCount: 0, initialActiveCount: 3).Start();
        scene.Host.RunFor(0.5f);
        Assert.Equal(3, scene.Stack.stack.Count);
        Assert.Equal(3, scene.Stack.CurrentlyActive);
        var heights = scene.Stack.stack.Select(c => c.Transform.LocalPosition.Y).ToArray();
        Assert.Equal(0.045f, heights[0], 3);
        Assert.Equal(0.135f, heights[1], 3);
        Assert.Equal(0.225f, heights[2], 3);
    }

    [Fact]
    public void A_column_without_falling_coins_or_a_burst_still_loses_the_coins_an_obstacle_knocks_off()
    {
        using var scene = new StackScene(initialActiveCount: 6);
        scene.Stack.lostCoinTemplate = null;
        scene.Stack.particles = null;
        scene.Start();
        var wall = scene.Obstacle(top: 0.2f);
        scene.Step();
        Assert.Equal(4, scene.Stack.targetCount);
        Assert.Equal(0, scene.Stack.FallingCoinCount);
        Assert.Equal(0, scene.Stack.FallingCoinPoolSize);
        Assert.Equal(0, scene.Pools.TimedCount);
        wall.GameObject.SetActive(false);
        scene.Stack.Initialize(); // a level load with nothing to recycle
        scene.Step(2);
        Assert.Equal(6, scene.Stack.targetCount);
    }

    [Fact]
    public void A_tall_column_meets_a_bar_at_head_height_and_loses_the_coins_below_its_top()
    {
        using var scene = new StackScene(initialActiveCount: 20).Start();
        var bar = new GameObject("Bar") { Layer = StackScene.ObstacleLayer };
        bar.Transform.Position = new Vector3(0f, 1.1f, 0f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 0.4f);
        scene.Step();
        // Coin centres below 1.2: 0.045 … 1.125, thirteen of them.
        Assert.Equal(7, scene.Stack.targetCount);
    }

    [Fact]
    public void Two_knock_offs_at_one_spot_lose_none_of_their_coins_to_the_recycling()
    {
        using var scene = new StackScene(initialActiveCount: 30).Start();
        var first = scene.Obstacle(top: 0.2f);
        scene.Step();
        first.GameObject.SetActive(false);
        scene.Host.RunFor(1f); // the base falls back to the same spot
        scene.Obstacle(top: 0.2f);
        scene.Step();
        Assert.Equal(4, scene.Stack.FallingCoinCount);

        scene.Stack.Initialize(); // a level load gives every group back
        Assert.Equal(0, scene.Stack.FallingCoinCount);
        Assert.Equal(4, scene.Stack.FallingCoinPoolSize);
    }

    [Fact]
    public void A_group_left_far_behind_goes_back_once_and_never_takes_a_near_group_with_it()
    {
        using var scene = new StackScene(initialActiveCount: 40).Start();
        scene.Obstacle(top: 0.2f, z: 1f, depth: 0.2f);
        scene.Obstacle(top: 0.2f, z: 10f, depth: 0.2f);
        scene.Obstacle(top: 0.2f, z: 13f, depth: 0.2f);
        scene.Obstacle(top: 0.2f, z: 22f, depth: 0.2f);
        scene.RunForward(1.5f);
        scene.RunForward(9f); // the first group is 9 m back: it goes
        Assert.Equal(2, scene.Stack.FallingCoinCount);
        scene.RunForward(3f); // the second is 3 m back: it stays
        Assert.Equal(4, scene.Stack.FallingCoinCount);
        scene.RunForward(9f); // both 9 m and 12 m back
        Assert.Equal(2, scene.Stack.FallingCoinCount);
        Assert.Equal(32, scene.Stack.targetCount);
    }

    [Fact]
    public void The_rider_turns_towards_the_top_coin_s_facing_by_its_turning_speed_a_second()
    {
        using var scene = new StackScene(initialActiveCount: 5).Start();
        scene.Stack.maxDegreesDelta = 90f;
        var top = scene.Stack.TopmostCoin!;
        scene.Character.Rotation = top.Rotation * Engine.MathUtil.Euler(0f, 60f, 0f);
        scene.Step();
        float degrees = Angle(top.Rotation, scene.Character.Rotation) * 180f / MathF.PI;
        Assert.Equal(60f - 90f * scene.Host.FrameDelta, degrees, 1);
    }

    [Fact]
    public void A_column_emptied_by_a_gate_shrinks_to_nothing_and_the_tracker_keeps_the_last_coin_it_was_told()
    {
        using var scene = new StackScene(initialActiveCount: 5);
        var tracker = scene.AddPart<TopOfStackTracker>("Tracker");
        tracker.stack = scene.Stack;
        scene.Start();
        scene.Operation<Multiplier>(MathOperation.Multiply, factor: 0f).OnCollected();
        scene.Host.RunFor(0.5f);
        Assert.Equal(0, scene.Stack.CurrentlyActive);
        Assert.Null(scene.Stack.TopmostCoin);
        Assert.Same(scene.Stack.stack[0].Transform, tracker.topOfStack);
    }

    [Fact]
    public void A_level_load_with_the_base_up_on_an_obstacle_brings_it_home_at_once()
    {
        using var scene = new StackScene(initialActiveCount: 10).Start();
        scene.Obstacle(top: 0.3f, depth: 2f);
        scene.Step();
        Assert.Equal(0.3f, scene.BaseHeight, 3);
        scene.Stack.Initialize();
        Assert.Equal(0f, scene.BaseHeight);
    }

    [Fact]
    public void A_column_past_its_built_coins_still_grows_one_coin_per_interval()
    {
        using var scene = new StackScene(spawnCount: 10, initialActiveCount: 10).Start();
        scene.Host.FrameDelta = 0.02f;
        scene.Stack.updateInterval = 0.1f;
        scene.Operation<Collectable>(MathOperation.Add, toAdd: 4).OnCollected();
        scene.Step(22); // four intervals and a little
        Assert.Equal(14, scene.Stack.CurrentlyActive);
        Assert.Equal(14, scene.Stack.stack.Count);
    }

    [Theory]
    [InlineData(false, "has no tail")]
    [InlineData(true, "has no coin template")]
    public void A_column_missing_a_part_says_which_part_on_which_object(bool hasTail, string missing)
    {
        using var scene = new StackScene();
        if (hasTail) scene.Stack.coinTemplate = null;
        else scene.Stack.tail = null;
        var error = Assert.Throws<InvalidOperationException>(() => scene.Start());
        Assert.Contains("'Player'", error.Message);
        Assert.Contains(missing, error.Message);
    }

    /// <summary>Knocks <paramref name="coins"/> coins off a column of forty with the given push range, falling freely beside the obstacle, and gives their speeds a few frames on.</summary>
    private static List<Vector3> PushedSpeeds(int coins, Vector3 forceMin, Vector3 forceMax)
    {
        using var scene = new StackScene(initialActiveCount: 40);
        scene.Stack.forceMin = forceMin;
        scene.Stack.forceMax = forceMax;
        scene.Stack.lostCoinTemplate!.UseGravity = false;
        scene.Start();
        // Beside the column, inside its sensor but clear of the falling coins' boxes.
        var wall = scene.Obstacle(top: 0.045f + (coins - 0.5f) * 0.09f, x: 0.74f);
        scene.Step();
        wall.GameObject.SetActive(false);
        Assert.Equal(coins, scene.Stack.FallingCoinCount);
        scene.Step(3);
        var bodies = new List<Rigidbody>();
        scene.Pools.GameObject.GetComponentsInChildren(bodies);
        return bodies.Select(b => b.Velocity).ToList();
    }

    [Fact]
    public void With_both_push_bounds_equal_every_falling_coin_flies_off_the_same_way()
    {
        var speeds = PushedSpeeds(6, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 30f));
        Assert.All(speeds, v => Assert.True(v.Z > 0.1f && MathF.Abs(v.X) < 1e-4f, $"pushed straight forward, moves at {v}"));
        Assert.All(speeds, v => Assert.True(Vector3.Distance(speeds[0], v) < 1e-3f, $"every coin as the first, {speeds[0]}, moves at {v}"));
    }

    [Fact]
    public void Falling_coins_scatter_to_both_sides_of_the_lower_push_bound_on_every_axis()
    {
        var speeds = PushedSpeeds(24, Vector3.Zero, new Vector3(40f, 40f, 40f));
        Assert.Contains(speeds, v => v.X > 0f);
        Assert.Contains(speeds, v => v.X < 0f);
        Assert.Contains(speeds, v => v.Y > 0f);
        Assert.Contains(speeds, v => v.Y < 0f);
        Assert.Contains(speeds, v => v.Z > 0f);
        Assert.Contains(speeds, v => v.Z < 0f);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        double dot = Math.Abs((double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W);
        return (float)(2.0 * Math.Acos(Math.Min(1.0, dot)));
    }
}
