namespace CoinTower.Content.Autopilot;

/// <summary>
/// A careless player for measuring how hard a level is: at each row of things it steers to a lane picked at
/// random (any lane of the road, reachable or not) and counts what the things there do, with the plan's own
/// rows and arithmetic. A run fails when the column empties; the coins at the finish are what is left.
/// Seeded, so the same level and seed give the same runs.
/// </summary>
public static class RandomLaneRuns
{
    /// <summary>The coins each of <paramref name="runs"/> random runs brings to the finish (0 for a run that failed).</summary>
    public static int[] Play(LanePlan plan, int startingCoins, int runs, int seed)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var random = new Random(seed);
        var finals = new int[runs];
        for (int run = 0; run < runs; run++)
        {
            int count = startingCoins;
            for (int row = 0; row < plan.RowCount && count > 0; row++)
                count = plan.CountAfter(row, random.Next(plan.LaneCount), count);
            finals[run] = Math.Max(0, count);
        }
        return finals;
    }

    /// <summary>The share (0 to 1) of runs that failed or brought less than half of <paramref name="autopilotCoins"/>.</summary>
    public static float PoorShare(IReadOnlyList<int> finals, int autopilotCoins)
    {
        ArgumentNullException.ThrowIfNull(finals);
        if (finals.Count == 0) return 0f;
        int poor = 0;
        for (int i = 0; i < finals.Count; i++)
            if (finals[i] <= 0 || finals[i] * 2 < autopilotCoins) poor++;
        return poor / (float)finals.Count;
    }
}
