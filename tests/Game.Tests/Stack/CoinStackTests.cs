using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;
using CoinTower.Tests.Shared;

namespace CoinTower.Game.Tests.Stack;

public class CoinStackTests
{
    [Theory]
    [InlineData(0.2f, 2)]
    [InlineData(0.045f, 0)]
    [InlineData(0.046f, 1)]
    [InlineData(0.0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.135f, 1)] // exactly at the second coin's centre
    [InlineData(0.135003f, 1)] // at it give or take the world's float noise
    [InlineData(0.13502f, 2)] // clearly past it
    [InlineData(0.3f, 3)]
    [InlineData(1e12f, int.MaxValue)]
    public void The_knock_off_amount_counts_the_coins_whose_centres_lie_below_the_top(float top, int coins)
        => Assert.Equal(coins, CoinStack_Jellified.KnockOffAmount(top));

    [Fact]
    public void Building_the_column_makes_the_spawned_coins_above_the_base_and_shows_the_starting_count()
    {
        using var scene = new StackScene(spawnCount: 20, initialActiveCount: 5);
        var tops = new List<Transform>();
        scene.Stack.StackTopmostTransformChangedEvent += tops.Add;
        scene.Start();

        Assert.Equal(20, scene.Stack.stack.Count);
        Assert.Equal(5, scene.Stack.CurrentlyActive);
        Assert.Equal(5, scene.Stack.targetCount);
        Assert.Equal(5, scene.Count.Value);
        Assert.Equal("Coin 0", scene.Stack.stack[0].Name);
        Assert.Equal(0.045f, scene.Stack.stack[0].Transform.LocalPosition.Y, 4);
        Assert.Equal(0.045f + 19 * 0.09f, scene.Stack.stack[19].Transform.LocalPosition.Y, 4);
        Assert.Equal(20, scene.Tail.BoneCount);
        Assert.Same(scene.Stack.stack[4].Transform, Assert.Single(tops));
    }

    [Fact]
    public void A_new_level_stands_up_the_coins_the_last_column_made_upright_and_in_place_and_makes_no_new_ones()
    {
        using var scene = new StackScene(spawnCount: 20, initialActiveCount: 5);
        // A column of at most 24: the four past the built coins are new copies, made ahead.
        scene.Stack.maxVisibleCoins = 24;
        scene.Start();
        scene.Stack.targetCount = 24;
        scene.Step(200);
        Assert.Equal(24, scene.Stack.stack.Count);
        var made = scene.Stack.stack.ToArray();
        made[3].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        made[3].Transform.Position += new Vector3(0.3f, 0.2f, 0f);

        scene.Stack.Initialize();
        scene.Step(2);

        Assert.Equal(made[..20], scene.Stack.stack);
        Assert.Equal(24, scene.Tail.Transform.ChildCount);
        for (int i = 20; i < 24; i++) Assert.False(made[i].ActiveSelf, $"coin {i}, past the built ones, waits switched off");
        Assert.Equal("Coin 3", scene.Stack.stack[3].Name);
        Assert.Equal(0.045f + 3 * 0.09f, scene.Stack.stack[3].Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, scene.Stack.stack[3].Transform.LocalPosition.X, 4);
        Assert.True(Quaternion.Dot(Quaternion.Identity, scene.Stack.stack[3].Transform.LocalRotation) > 0.9999f, "a kept coin stands upright again");
        Assert.Equal(5, scene.Stack.CurrentlyActive);

        scene.Stack.targetCount = 22;
        scene.Step(100);
        Assert.Same(made[20], scene.Stack.stack[20]);
        Assert.Same(made[21], scene.Stack.stack[21]);
        Assert.True(made[21].ActiveSelf, "a kept coin is switched on again when the column grows past the built ones");
    }

    [Fact]
    public void A_stack_of_three_hitting_a_five_coin_obstacle_reports_three_to_zero_and_drops_three_coins()
    {
        using var scene = new StackScene(initialActiveCount: 3).Start();
        var hits = new List<(int, int)>();
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add((before, after) => hits.Add((before, after)));
        Transform? topAtHit = null;
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add((_, _) => topAtHit = scene.Stack.TopmostCoin);

        scene.Obstacle(top: 0.45f, z: 0f);
        scene.Step();

        Assert.Equal(new[] { (3, 0) }, hits);
        Assert.Same(scene.Stack.stack[2].Transform, topAtHit);
        Assert.Equal(1, scene.Log.Count("<color=magenta>STACK EMPTY</color>"));
        Assert.Equal(0, scene.Stack.targetCount);
        Assert.Equal(0, scene.Stack.CurrentlyActive);
        Assert.Equal(3, scene.Stack.FallingCoinCount);
        Assert.Equal(1, scene.Pools.TimedCount); // the burst
    }

    [Fact]
    public void Falling_coins_start_where_the_bottom_coins_were_and_fly_off_pushed()
    {
        using var scene = new StackScene(initialActiveCount: 6).Start();
        scene.Obstacle(top: 0.2f, z: 0f);
        scene.Step();
        Assert.Equal(4, scene.Stack.targetCount);

        var bodies = new List<Engine.Physics.Rigidbody>();
        scene.Pools.GameObject.GetComponentsInChildren(bodies);
        Assert.Equal(2, bodies.Count);
        var heights = bodies.Select(b => b.Transform.Position.Y).Order().ToArray();
        Assert.Equal(0.045f, heights[0], 3);
        Assert.Equal(0.135f, heights[1], 3);

        var starts = bodies.Select(b => b.Transform.Position).ToArray();
        scene.Step(30);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        // The push is random: its forward part lies between 0 and twice the authored middle, so a coin flies
        // forward, or at the least off its spot, but never back.
        for (int i = 0; i < bodies.Count; i++)
        {
            var at = bodies[i].Transform.Position;
            Assert.True(at.Z >= -0.01f && Vector3.Distance(at, starts[i]) > 0.1f, $"a falling coin should fly off and not back, is at {at}");
        }
    }

    [Theory]
    [InlineData(-6f)] // climbing
    [InlineData(6f)] // going down
    public void On_a_slope_far_from_the_origin_an_obstacle_costs_the_coins_below_its_top(float pitch)
    {
        // The column runs 80 m out on a tilted road; the obstacle's top is 0.2 m above the road there.
        var scene = new StackScene(initialActiveCount: 10);
        float ground = -80f * MathF.Tan(pitch * Engine.MathUtil.Deg2Rad);
        scene.Player.Transform.SetPositionAndRotation(new Vector3(0f, ground, 80f), Engine.MathUtil.Euler(pitch, 0f, 0f));
        using var started = scene.Start();
        var obstacle = scene.Obstacle(top: 0.2f, z: 80f);
        obstacle.Transform.Position += new Vector3(0f, ground, 0f);
        scene.Step();
        // 0.2 m × cos 6° above the tilted base: the two coins whose centres lie below it, as on flat ground.
        Assert.Equal(8, scene.Stack.targetCount);
    }

    [Fact]
    public void The_base_climbs_onto_an_obstacle_stays_on_it_while_over_it_and_falls_back_after()
    {
        using var scene = new StackScene(initialActiveCount: 10).Start();
        scene.Obstacle(top: 0.3f, z: 1f, depth: 1f);
        scene.RunForward(0.8f);
        Assert.Equal(7, scene.Stack.targetCount);
        Assert.Equal(0.3f, scene.BaseHeight, 3);

        scene.RunForward(0.6f);
        Assert.Equal(7, scene.Stack.targetCount);
        Assert.Equal(0.3f, scene.BaseHeight, 3);

        scene.RunForward(3f);
        Assert.Equal(0f, scene.BaseHeight, 4);
        Assert.Equal(0f, scene.Stack.velocity);
        Assert.Equal(7, scene.Stack.targetCount);
    }

    [Fact]
    public void After_a_knock_off_that_leaves_one_coin_the_base_falls_to_the_previous_floor_not_the_obstacle_top()
    {
        using var scene = new StackScene(initialActiveCount: 4).Start();
        scene.Obstacle(top: 0.3f, z: 0f);
        scene.Step();
        Assert.Equal(1, scene.Stack.targetCount);
        Assert.Equal(0f, scene.Stack.clampYTo);
        Assert.True(scene.BaseHeight < 0.27f, $"the base lifted to 0.27 should already be falling, is at {scene.BaseHeight}");
    }

    [Fact]
    public void A_multiplier_from_twelve_to_three_shows_at_once_and_shrinks_the_column_one_coin_per_step()
    {
        using var scene = new StackScene(initialActiveCount: 12).Start();
        var tops = new List<Transform>();
        scene.Stack.StackTopmostTransformChangedEvent += tops.Add;
        var gate = scene.Operation<Multiplier>(MathOperation.Multiply, factor: 0.25f);
        scene.Host.FrameDelta = 0.02f;

        gate.OnCollected();
        scene.Step();
        Assert.Equal(3, scene.Count.Value);
        Assert.Equal(11, scene.Stack.CurrentlyActive);

        scene.Step(20);
        Assert.Equal(3, scene.Stack.CurrentlyActive);
        Assert.Equal(9, tops.Count);
        Assert.Same(scene.Stack.stack[2].Transform, tops[^1]);
    }

    [Fact]
    public void Growing_past_the_built_coins_clones_extra_coins_on_top_and_appends_them_to_the_chain()
    {
        using var scene = new StackScene(spawnCount: 50, initialActiveCount: 10).Start();
        scene.Operation<Collectable>(MathOperation.Add, toAdd: 50).OnCollected();
        scene.Host.RunFor(2f);

        Assert.Equal(60, scene.Stack.stack.Count);
        Assert.Equal(60, scene.Stack.CurrentlyActive);
        Assert.Equal(60, scene.Tail.BoneCount);
        Assert.Same(scene.Stack.stack[59].Transform, scene.Tail.GetBone(59));
        Assert.Same(scene.Stack.stack[58].Transform, scene.Stack.lastBone);
        Assert.Equal(0.045f + 59 * 0.09f, scene.Stack.stack[59].Transform.LocalPosition.Y, 3);
        Assert.Equal("Coin 49", scene.Stack.stack[49].Name);
        Assert.Equal("Coin (Clone)", scene.Stack.stack[50].Name);
    }

    [Fact]
    public void The_coins_for_a_full_column_are_made_in_the_frames_after_the_build_so_growing_in_play_allocates_nothing()
    {
        using var scene = new StackScene(spawnCount: 10, initialActiveCount: 10);
        scene.Stack.maxVisibleCoins = 120;
        scene.Start();
        scene.Step(10);
        var baseTransform = scene.Tail.Transform;
        Assert.True(baseTransform.ChildCount == 120, $"the base holds a full column's coins a few frames after the build: {baseTransform.ChildCount}");
        Assert.Equal(10, scene.Stack.CurrentlyActive);

        scene.Stack.Add(200);
        scene.Step(4);
        // A coin every other frame: the whole growth to the limit, the chain's own lists included, in one round.
        long bytes = SteadyAllocation.Bytes(() => scene.Step(240), rounds: 1);
        Assert.True(bytes == 0, $"a column growing from 12 to 120 coins allocated {bytes} bytes");
        Assert.Equal(120, scene.Stack.CurrentlyActive);
        Assert.True(baseTransform.ChildCount == 120, $"no coin was made beyond the column's limit: {baseTransform.ChildCount}");
    }

    [Fact]
    public void A_count_far_past_the_column_s_limit_stops_the_column_there_and_clones_no_more()
    {
        using var scene = new StackScene(spawnCount: 50, initialActiveCount: 10);
        scene.Stack.maxVisibleCoins = 60;
        scene.Start();
        scene.Stack.Add(1_000_000);
        scene.Host.RunFor(3f);
        Assert.Equal(60, scene.Stack.stack.Count);
        Assert.Equal(60, scene.Stack.CurrentlyActive);
        Assert.Equal(1_000_010, scene.Count.Value);

        scene.Operation<Multiplier>(MathOperation.Multiply, factor: 0.00001f).OnCollected();
        scene.Host.RunFor(2f);
        Assert.Equal(10, scene.Stack.CurrentlyActive);
    }

    [Fact]
    public void The_authoring_view_marks_the_base_in_magenta_with_a_half_metre_circle()
    {
        using var scene = new StackScene().Start();
        scene.Player.Transform.Position = new Vector3(1f, 0f, 2f);
        var recorder = new Engine.Gizmos.GizmoRecorder();
        recorder.Begin();
        scene.Stack.DrawGizmos();
        recorder.End();

        var commands = recorder.Commands.ToArray();
        Assert.True(commands.Length > 8, $"a marker and a circle of strokes, drew {commands.Length} commands");
        Assert.All(commands, c => Assert.Equal(Engine.Color.Magenta, c.Color));
        Assert.Equal(new Vector3(1f, 0.01f, 2f), commands[0].Center);
        Assert.All(commands.Skip(1), c => Assert.Equal(0.5f, Vector3.Distance(c.From, new Vector3(1f, 0.01f, 2f)), 3));
    }

    [Fact]
    public void The_character_rides_on_the_top_coin()
    {
        using var scene = new StackScene(initialActiveCount: 8).Start();
        scene.Character.Position = new Vector3(0.3f, 3f, 0.2f);
        scene.Step(120);
        var top = scene.Stack.TopmostCoin!;
        Assert.Equal(top.Position.X, scene.Character.Position.X, 3);
        Assert.Equal(top.Position.Y, scene.Character.Position.Y, 3);
    }

    [Fact]
    public void A_level_reload_returns_every_falling_coin_and_rebuilds_the_column_a_frame_later()
    {
        using var scene = new StackScene(initialActiveCount: 10);
        // No more coins than the built ones are made ahead.
        scene.Stack.maxVisibleCoins = 50;
        scene.Start();
        var obstacle = scene.Obstacle(top: 0.3f, z: 0f);
        scene.Step();
        Assert.Equal(3, scene.Stack.FallingCoinCount);
        obstacle.GameObject.SetActive(false);
        scene.Stack.Add(20);
        scene.Host.RunFor(1f);

        scene.Stack.Initialize();
        Assert.Equal(0, scene.Stack.FallingCoinCount);
        Assert.Equal(0f, scene.BaseHeight);
        Assert.False(scene.Stack.Initialized, "never built in the frame of the load");
        scene.Step();
        Assert.Equal(50, scene.Stack.stack.Count);
        Assert.Equal(10, scene.Stack.targetCount);
        scene.Step();
        Assert.Equal(50, scene.Tail.Transform.ChildCount);
    }

    [Fact]
    public void Falling_coins_are_recycled_at_the_next_knock_off_once_the_player_is_far_enough_and_the_pool_stays_small()
    {
        using var scene = new StackScene(initialActiveCount: 40).Start();
        for (int i = 0; i < 5; i++) scene.Obstacle(top: 0.2f, z: 2f + 8f * i, depth: 0.2f);
        scene.RunForward(2.5f);
        Assert.Equal(2, scene.Stack.FallingCoinCount);
        for (int i = 1; i < 5; i++)
        {
            scene.RunForward(8f);
            Assert.Equal(2, scene.Stack.FallingCoinCount);
        }
        Assert.Equal(30, scene.Stack.targetCount);
        Assert.Equal(2, scene.Stack.FallingCoinPoolSize);
    }

    [Theory]
    [InlineData(5, MathOperation.Add, -8, 1f, 0, true)]
    [InlineData(5, MathOperation.Add, 3, 1f, 8, false)]
    [InlineData(3, MathOperation.Multiply, 0, 1f, 3, false)]
    [InlineData(300_000_000, MathOperation.Multiply, 0, 10f, int.MaxValue, false)]
    [InlineData(int.MaxValue, MathOperation.Add, 1, 1f, int.MaxValue, false)]
    public void An_operation_changes_the_count_at_once_never_below_zero_or_past_the_largest_count_and_is_always_announced(
        int start, MathOperation type, int toAdd, float factor, int after, bool empties)
    {
        using var scene = new StackScene(initialActiveCount: 5).Start();
        var heard = new List<(int, int, Operation, bool)>();
        CoinStack_Jellified.OperationPerformedEvent.Add((b, a, op, multiplier) => heard.Add((b, a, op, multiplier)));
        scene.Stack.targetCount = start;
        var gate = scene.Operation<Multiplier>(type, toAdd, factor);

        gate.OnCollected();
        Assert.Equal(new[] { (start, after, (Operation)gate, true) }, heard);
        Assert.Equal(after, scene.Stack.targetCount);
        Assert.Equal(empties ? 1 : 0, scene.Log.Count("<color=magenta>STACK EMPTY</color>"));
        scene.Step();
        Assert.Equal(after, scene.Count.Value);
    }

    [Fact]
    public void Shattering_hides_every_coin_at_once_with_the_burst_and_no_falling_coins_or_events()
    {
        using var scene = new StackScene(initialActiveCount: 6).Start();
        int events = 0;
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add((_, _) => events++);
        scene.Stack.ShatterRemainingCoins();
        Assert.Equal(0, scene.Stack.CurrentlyActive);
        Assert.Equal(0, scene.Stack.targetCount);
        Assert.Equal(1, scene.Log.Count("<color=magenta>STACK EMPTY</color>"));
        Assert.Equal(1, scene.Pools.TimedCount);
        Assert.Equal(0, scene.Stack.FallingCoinCount);
        Assert.Equal(0, events);
    }
}
