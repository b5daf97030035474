using System.Globalization;

namespace CoinTower.Game.UI;

/// <summary>
/// The text of whole numbers for counters, made once per number and kept: a counter that ticks through the
/// same range again (every level's coin count) allocates nothing after the first time. Numbers from 0 to
/// 102,399 are kept; others are formatted each time.
/// </summary>
internal static class NumberText
{
    private const int ChunkSize = 1024;

    // A pure cache of immutable strings: it is the same in every session, so it needs no reset.
    private static readonly string?[]?[] Chunks = new string?[100][];

    public static string Of(int value)
    {
        if (value < 0 || value >= ChunkSize * Chunks.Length) return value.ToString(CultureInfo.InvariantCulture);
        var chunk = Chunks[value / ChunkSize] ??= new string?[ChunkSize];
        return chunk[value % ChunkSize] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
