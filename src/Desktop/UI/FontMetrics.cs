using System.Buffers.Binary;

namespace CoinTower.Desktop.UI;

/// <summary>
/// The vertical metrics of a font file, read from its 'hhea' table: how far the ascender reaches above the
/// baseline as a fraction of a line (ascender to descender), which is what places a baseline in a line box;
/// and the file made ready for an atlas every glyph fits in (<see cref="FittedForAtlas"/>).
/// </summary>
internal static class FontMetrics
{
    /// <summary>
    /// raylib rasterises a font at a pixel size = one line (ascender to descender) and packs its atlas in rows of
    /// that height, so a glyph reaching past the line (Inter's '|', tall accented capitals) overlaps the next row
    /// and is reported as "bigger than expected". This returns the size to ask raylib for, and a copy of the file
    /// whose 'hhea' descender is lowered to match, so the glyphs come out at exactly the scale of
    /// <paramref name="pixelSize"/> and every one (the font's whole bounding box, from 'head') fits its row. The
    /// baseline stays where it was (the ascender is unchanged). The file as it was, and the same size, when it
    /// cannot be read or nothing reaches past the line.
    /// </summary>
    public static (byte[] File, int FontSize) FittedForAtlas(byte[] file, int pixelSize) => FittedForAtlas(file, pixelSize, null);

    /// <summary>
    /// <see cref="FittedForAtlas(byte[], int)"/> writing the changed copy into <paramref name="scratch"/> (as long as
    /// the file) instead of a new array, so making an atlas allocates nothing; a new copy when it is null.
    /// </summary>
    public static (byte[] File, int FontSize) FittedForAtlas(byte[] file, int pixelSize, byte[]? scratch)
    {
        int hhea = TableOffset(file, "hhea"), head = TableOffset(file, "head");
        if (hhea < 0 || head < 0 || hhea + 8 > file.Length || head + 44 > file.Length || pixelSize <= 0) return (file, pixelSize);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 4));
        int descender = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 6));
        int yMin = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(head + 38));
        int yMax = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(head + 42));
        int line = ascender - descender;
        if (line <= 0) return (file, pixelSize);
        float scale = (float)pixelSize / line;
        // A glyph's bitmap spans its box rounded outwards: up to one pixel more at each end.
        int fontSize = Math.Max(pixelSize, (int)MathF.Ceiling((yMax - yMin) * scale) + 2);
        if (fontSize == pixelSize) return (file, pixelSize);
        int lowered = ascender - (int)MathF.Round(fontSize / scale);
        if (lowered < short.MinValue) return (file, pixelSize);
        if (scratch is not null && scratch.Length != file.Length) throw new ArgumentException($"The scratch copy holds {scratch.Length} bytes; the font file has {file.Length}.", nameof(scratch));
        var copy = scratch ?? new byte[file.Length];
        Buffer.BlockCopy(file, 0, copy, 0, file.Length);
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(hhea + 6), (short)lowered);
        return (copy, fontSize);
    }

    /// <summary>Where the table <paramref name="tag"/> starts in the file, or -1.</summary>
    private static int TableOffset(ReadOnlySpan<byte> file, string tag)
    {
        if (file.Length < 12) return -1;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > file.Length) break;
            if (file[record] == tag[0] && file[record + 1] == tag[1] && file[record + 2] == tag[2] && file[record + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
        }
        return -1;
    }

    /// <summary>Ascender / (ascender - descender); 0.8 when the table cannot be read.</summary>
    public static float AscentRatio(ReadOnlySpan<byte> file)
    {
        const float fallback = 0.8f;
        int hhea = TableOffset(file, "hhea");
        if (hhea < 0 || hhea + 8 > file.Length) return fallback;
        float ascender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]);
        float descender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]);
        float span = ascender - descender;
        return span > 0f ? ascender / span : fallback;
    }
}
