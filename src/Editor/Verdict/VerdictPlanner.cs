using System.Diagnostics;
using System.Numerics;
using CoinTower.Content.Autopilot;

namespace CoinTower.Editor.Verdict;

/// <summary>
/// Works out a <see cref="RouteVerdict"/> with the autopilot's own plan (<see cref="LanePlan"/>, set up as the
/// autopilot sets it up for a level): the best route's value, the lanes it takes row by row, and the count a run
/// down the centre line ends with. Safe to run on any thread: it only reads its input.
/// </summary>
public static class VerdictPlanner
{
    private const float PlanFrameDelta = 1f / 60f;
    private const int ReactionFrames = 3;

    public static RouteVerdict Plan(VerdictInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var clock = Stopwatch.StartNew();
        var plan = new LanePlan();
        float metresPerFrame = MathF.Max(0.1f, input.ForwardSpeed) * PlanFrameDelta;
        float perFrame = Math.Clamp(1f - PlanFrameDelta * input.SidewaysSmoothing, 0f, 1f);
        plan.DecayPerMetre = MathF.Pow(perFrame, 1f / metresPerFrame);
        plan.SlackMetres = ReactionFrames * metresPerFrame;
        plan.Load(input.Items);

        int coins = input.StartCoins;
        var route = new List<Vector2> { Vector2.Zero };
        int best = coins;
        if (plan.RowCount > 0)
        {
            int first = plan.Choose(0, 0f, plan.RowStart(0), coins);
            best = first >= 0 ? plan.Value(0, first, coins) : LanePlan.Dead;
            int count = coins, lane = -1;
            float offset = 0f;
            for (int row = 0; row < plan.RowCount && count > 0; row++)
            {
                float before = row == 0 ? plan.RowStart(0) : plan.RowStart(row) - plan.RowEnd(row - 1);
                lane = plan.Choose(row, offset, before, count, lane);
                if (lane < 0) break;
                offset = plan.LaneOffset(lane);
                route.Add(new Vector2(plan.RowStart(row), offset));
                route.Add(new Vector2(plan.RowEnd(row), offset));
                count = plan.CountAfter(row, lane, count);
            }
        }
        route.Add(new Vector2(input.FinishDistance, route[^1].Y));

        int straight = coins;
        int centre = NearestLane(plan, 0f);
        for (int row = 0; row < plan.RowCount && straight > 0; row++) straight = plan.CountAfter(row, centre, straight);

        bool winnable = best > 0;
        int atFinish = winnable ? best : 0;
        int steps = input.Multipliers.Count;
        int climbed = atFinish > 0 ? Math.Min(steps, (atFinish - 1) / Math.Max(1, input.CoinsPerStep)) : 0;
        int multiplier = climbed > 0 ? input.Multipliers[climbed - 1] : 1;
        float seconds = input.FinishDistance / MathF.Max(0.1f, input.ForwardSpeed);
        return new RouteVerdict(input.Version, winnable, atFinish, climbed, multiplier, (long)atFinish * multiplier, seconds, route,
            Math.Max(0, straight), (float)clock.Elapsed.TotalMilliseconds);
    }

    private static int NearestLane(LanePlan plan, float offset)
    {
        int best = 0;
        for (int i = 1; i < plan.LaneCount; i++)
            if (MathF.Abs(plan.LaneOffset(i) - offset) < MathF.Abs(plan.LaneOffset(best) - offset)) best = i;
        return best;
    }
}
