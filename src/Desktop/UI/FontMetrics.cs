using System.Buffers.Binary;

namespace CoinTower.Desktop.UI;

/// <summary>
/// The vertical metrics of a font file, read from its 'hhea' table: how far the ascender reaches above the
/// baseline as a fraction of a line (ascender to descender), which is what places a baseline in a line box.
/// </summary>
internal static class FontMetrics
{
    /// <summary>Ascender / (ascender - descender); 0.8 when the table cannot be read.</summary>
    public static float AscentRatio(ReadOnlySpan<byte> file)
    {
        const float fallback = 0.8f;
        if (file.Length < 12) return fallback;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > file.Length) break;
            if (file[record] != 'h' || file[record + 1] != 'h' || file[record + 2] != 'e' || file[record + 3] != 'a') continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (offset + 8 > file.Length) return fallback;
            float ascender = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 4)..]);
            float descender = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 6)..]);
            float span = ascender - descender;
            return span > 0f ? ascender / span : fallback;
        }
        return fallback;
    }
}
