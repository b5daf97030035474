namespace CoinTower.Tests.Shared;

/// <summary>
/// What a piece of work allocates every time it runs, measured on the calling thread. One file, compiled into each
/// test project that links it.
/// </summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The fewest bytes the calling thread allocated in any of <paramref name="rounds"/> runs of
    /// <paramref name="work"/>. An allocation of the work's own shows in every round; a one-off of the runtime's (on
    /// a busy machine, a method moved to optimised code in the middle of a round) lands in one round only.
    /// </summary>
    public static long Bytes(Action work, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
