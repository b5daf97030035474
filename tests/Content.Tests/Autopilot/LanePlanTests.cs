using CoinTower.Content.Autopilot;

namespace CoinTower.Content.Tests.Autopilot;

/// <summary>
/// The route planner on small made-up rows. Bands are where the player's centre touches a thing (the player's
/// size already added), on the road's lanes from -1.7 to 1.7 m.
/// </summary>
public class LanePlanTests
{
    private static LanePlan Plan(params SurveyedItem[] items)
    {
        var plan = new LanePlan { DecayPerMetre = 0.23f, SlackMetres = 0.375f };
        plan.Load(items);
        return plan;
    }

    /// <summary>A two-slot gate at 20 m: left panel x2, right panel +10, with the gap between them too narrow to pass.</summary>
    private static LanePlan TwoGates() => Plan(
        SurveyedItem.Multiplies(2f, 19.5f, 20.5f, -2.03f, -0.07f, "x2"),
        SurveyedItem.Adds(10, 19.5f, 20.5f, 0.07f, 2.03f, "+10"));

    [Theory]
    [InlineData(5, +1, 15)] // +10 beats x2 on a small column
    [InlineData(10, +1, 20)] // equal gains: either; the tie goes to the shorter move, and both are as far
    [InlineData(20, -1, 40)] // x2 beats +10 on a tall one
    public void The_better_panel_depends_on_the_coins_carried(int count, int side, int finish)
    {
        var plan = TwoGates();
        int lane = plan.Choose(0, 0f, 20f, count);
        Assert.Equal(finish, plan.Value(0, lane, count));
        if (count != 10) Assert.Equal(side, Math.Sign(plan.LaneOffset(lane)));
        int centre = plan.LaneCount / 2;
        Assert.False(plan.IsOpen(0, centre), "between the panels the player touches one or the other: no lane");
    }

    [Fact]
    public void A_fatal_obstacle_is_passed_by_and_of_two_unavoidable_losses_the_smaller_is_taken()
    {
        // A block on the left would empty a column of five; the right is clear.
        var aside = Plan(SurveyedItem.Obstacle(10, 29.6f, 30.4f, -2.2f, -0.2f));
        int lane = aside.Choose(0, -1.5f, 30f, 5);
        Assert.True(aside.LaneOffset(lane) >= 0f, $"lane at {aside.LaneOffset(lane)} m runs into the block");
        Assert.Equal(5, aside.Value(0, lane, 5));

        // Half walls on both halves: two coins on the left, six on the right.
        var walls = Plan(
            SurveyedItem.Obstacle(2, 29.6f, 30.4f, -2.3f, 0.1f),
            SurveyedItem.Obstacle(6, 29.6f, 30.4f, -0.1f, 2.3f));
        lane = walls.Choose(0, 1.5f, 30f, 10);
        Assert.Equal(8, walls.Value(0, lane, 10));

        // A wall across the road taller than the column: no lane survives.
        var wall = Plan(SurveyedItem.Obstacle(12, 29.6f, 30.4f, -2.3f, 2.3f));
        for (int l = 0; l < wall.LaneCount; l++) Assert.Equal(LanePlan.Dead, wall.Value(0, l, 10));
    }

    [Theory]
    [InlineData(11.5f, 5)] // 1.5 m after a row held on the left: the runner cannot cross the road in time
    [InlineData(20f, 55)] // 10 m after it: plenty of room
    public void A_pick_up_counts_only_if_the_runner_can_reach_it_after_the_row_before(float pickUpAt, int finish)
    {
        var plan = Plan(
            // Only the far left passes this one: it would take every coin.
            SurveyedItem.Obstacle(100, 9.6f, 10.4f, -0.5f, 2.3f),
            SurveyedItem.Adds(50, pickUpAt - 0.4f, pickUpAt + 0.4f, 0.9f, 2.0f, "+50 on the right"));
        int lane = plan.Choose(0, 0f, 10f, 5);
        Assert.Equal(finish, plan.Value(0, lane, 5));
    }

    [Fact]
    public void Things_of_one_row_act_in_the_order_the_runner_meets_them()
    {
        // A bundle just before a x2 panel, their stretches overlapping: one row, the bundle first.
        var plan = Plan(
            SurveyedItem.Multiplies(2f, 20.2f, 21f, -2.03f, 2.03f, "x2"),
            SurveyedItem.Adds(10, 19.6f, 20.4f, -0.5f, 0.5f, "+10"));
        Assert.Equal(1, plan.RowCount);
        int centre = plan.LaneCount / 2;
        Assert.Equal(30, plan.CountAfter(0, centre, 5));
        Assert.Equal(10, plan.CountAfter(0, 0, 5));
    }

    /// <summary>
    /// A made-up level of <paramref name="rows"/> rows of gates, pick-ups and obstacles, <paramref name="gap"/> to
    /// <paramref name="gap"/> + 3 m apart (near enough that a row limits the next), the same for a seed.
    /// </summary>
    private static SurveyedItem[] Level(int seed, int rows, float gap = 2f)
    {
        var random = new Random(seed);
        var items = new List<SurveyedItem>();
        float at = 10f;
        for (int r = 0; r < rows; r++)
        {
            at += gap + 3f * (float)random.NextDouble();
            float split = (float)(random.NextDouble() * 2.4 - 1.2);
            switch (random.Next(3))
            {
                case 0:
                    items.Add(SurveyedItem.Multiplies(2 + random.Next(2), at, at + 0.8f, -2.03f, split - 0.07f));
                    items.Add(SurveyedItem.Adds(random.Next(-8, 25), at, at + 0.8f, split + 0.07f, 2.03f));
                    break;
                case 1:
                    items.Add(SurveyedItem.Obstacle(random.Next(1, 12), at, at + 0.8f, split - 0.6f, split + 0.6f));
                    break;
                default:
                    items.Add(SurveyedItem.Adds(random.Next(1, 10), at, at + 0.8f, split - 0.4f, split + 0.4f));
                    items.Add(SurveyedItem.Obstacle(random.Next(1, 6), at + 0.4f, at + 1.2f, -2.3f, split - 0.9f));
                    break;
            }
        }
        return items.ToArray();
    }

    /// <summary>
    /// What <see cref="LanePlan.Value"/> means, written out plainly from the plan's public answers: the count after
    /// the row, then the best lane of the next row within reach (a dictionary remembers, only so it finishes).
    /// </summary>
    private static int Reference(LanePlan plan, int row, int lane, int count, Dictionary<(int, int, int), int> seen)
    {
        if (!plan.IsOpen(row, lane)) return LanePlan.Dead;
        if (seen.TryGetValue((row, lane, count), out int known)) return known;
        int after = plan.CountAfter(row, lane, count);
        int best = LanePlan.Dead;
        if (after > 0 && row == plan.RowCount - 1) best = after;
        else if (after > 0)
        {
            float reach = plan.MaxShift(plan.RowStart(row + 1) - plan.RowEnd(row)) + 1e-4f;
            for (int j = 0; j < plan.LaneCount; j++)
                if (MathF.Abs(plan.LaneOffset(j) - plan.LaneOffset(lane)) <= reach) best = Math.Max(best, Reference(plan, row + 1, j, after, seen));
        }
        seen[(row, lane, count)] = best;
        return best;
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 9)]
    [InlineData(3, 12)]
    [InlineData(4, 12)]
    [InlineData(5, 12, 0.1f)] // rows so near that a move between them is a lane or two at most
    [InlineData(6, 12, 0.1f)]
    public void Every_answer_is_the_best_route_from_there(int seed, int rows, float gap = 2f)
    {
        var plan = Plan(Level(seed, rows, gap));
        var seen = new Dictionary<(int, int, int), int>();
        foreach (int count in new[] { 1, 5, 12, 40 })
            for (int row = 0; row < plan.RowCount; row++)
                for (int lane = 0; lane < plan.LaneCount; lane++)
                    Assert.True(Reference(plan, row, lane, count, seen) == plan.Value(row, lane, count),
                        $"seed {seed}, row {row}, lane {lane}, {count} coins: the plan says {plan.Value(row, lane, count)}, the route is worth {Reference(plan, row, lane, count, seen)}");
    }

    [Fact]
    public void A_plan_reloaded_after_a_bigger_level_answers_as_a_fresh_one_and_allocates_nothing()
    {
        var small = Level(5, 7);
        var fresh = Plan(small);
        var reused = Plan(Level(6, 14));
        for (int lane = 0; lane < reused.LaneCount; lane++) reused.Value(0, lane, 9);

        long before = GC.GetAllocatedBytesForCurrentThread();
        reused.Load(small);
        int lanes = reused.LaneCount;
        for (int lane = 0; lane < lanes; lane++) reused.Value(0, lane, 9);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(fresh.RowCount, reused.RowCount);
        for (int row = 0; row < fresh.RowCount; row++)
            for (int lane = 0; lane < lanes; lane++)
                Assert.True(fresh.Value(row, lane, 9) == reused.Value(row, lane, 9), $"row {row}, lane {lane}: an answer of the level before leaked into this one");
        Assert.True(allocated == 0, $"loading and planning a level no bigger than the last allocated {allocated} bytes");
    }
}
