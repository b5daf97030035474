using System.Globalization;

namespace CoinTower.Game.UI;

/// <summary>
/// The text of whole numbers for counters and score cards, made once per number and kept: a counter that ticks
/// through the same range again (every level's coin count) allocates nothing after the first time. Numbers from 0
/// to 102,399 are kept; others are formatted each time. The first <see cref="MadeAhead"/> are made on a worker as
/// soon as the first number is asked for, so a count in play (a score counting up for the first time) finds its
/// numbers made. Safe to use from any thread: two threads making the same number keep either of two equal strings.
/// </summary>
internal static class NumberText
{
    private const int ChunkSize = 1024;

    /// <summary>Numbers made on a worker from the first use on: more than any level's coins or score reach.</summary>
    public const int MadeAhead = 20 * ChunkSize;

    // Pure caches of immutable strings: they are the same in every session, so they need no reset.
    private static readonly string?[]?[] Chunks = new string?[100][];
    private static readonly string?[] Multipliers = new string?[ChunkSize];

    static NumberText() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Make(0, MadeAhead), null);

    /// <summary>The number as the game writes it ("1234": invariant digits, no separators).</summary>
    public static string Of(int value)
    {
        if (value < 0 || value >= ChunkSize * Chunks.Length) return value.ToString(CultureInfo.InvariantCulture);
        var chunk = ChunkOf(value / ChunkSize);
        return chunk[value % ChunkSize] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A multiplier as the score card shows it ("×3"); kept for factors below 1,024.</summary>
    public static string TimesOf(int factor)
    {
        if (factor < 0 || factor >= Multipliers.Length) return "×" + Of(factor);
        return Multipliers[factor] ??= "×" + Of(factor);
    }

    /// <summary>Makes the numbers from <paramref name="from"/> up to but not including <paramref name="to"/>, on the calling thread.</summary>
    public static void Make(int from, int to)
    {
        for (int value = from; value < to; value++) Of(value);
    }

    private static string?[] ChunkOf(int index)
        => Volatile.Read(ref Chunks[index]) ?? Interlocked.CompareExchange(ref Chunks[index], new string?[ChunkSize], null) ?? Chunks[index]!;
}
