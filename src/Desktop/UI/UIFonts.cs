using CoinTower.Engine.Diagnostics;

namespace CoinTower.Desktop.UI;

/// <summary>
/// The game's two font faces (Inter Bold for text, Inter Black for bold runs), rasterised on demand at the
/// pixel sizes the screen asks for so text is drawn close to one texel per pixel at any window size: exact
/// sizes up to 64 pixels, then steps of an eighth, up to 320. Advances come from a large reference atlas so
/// spacing does not jitter between sizes. Owns every font texture and frees them on dispose.
/// </summary>
internal sealed class UIFonts : IDisposable
{
    private const int ReferenceSize = 128;
    private const int MaxSize = 320;

    private readonly byte[][] _files = new byte[2][];
    private readonly Dictionary<int, FontAtlas>[] _atlases = { new(), new() };
    private readonly FontAtlas[] _reference = new FontAtlas[2];
    private readonly int[] _glyphOfAscii = new int[128];
    private readonly Dictionary<int, int> _glyphOfCodePoint = new();

    public UIFonts(string folder)
    {
        CodePoints = BuildCodePoints();
        for (int i = 0; i < CodePoints.Length; i++)
        {
            if (CodePoints[i] < 128) _glyphOfAscii[CodePoints[i]] = i;
            else _glyphOfCodePoint[CodePoints[i]] = i;
        }
        _files[0] = File.ReadAllBytes(Path.Combine(folder, "Inter-Bold.otf"));
        _files[1] = File.ReadAllBytes(Path.Combine(folder, "Inter-Black.otf"));
        AscentRatio = FontMetrics.AscentRatio(_files[0]);
        for (int face = 0; face < 2; face++) _reference[face] = Get(face == 1, ReferenceSize);
        QuestionMark = _glyphOfAscii['?'];
    }

    /// <summary>The default folder: Assets/Fonts next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>The characters every atlas holds, in glyph order.</summary>
    public int[] CodePoints { get; }

    /// <summary>Baseline position in a line box, as a fraction of the line height from its top.</summary>
    public float AscentRatio { get; }

    private int QuestionMark { get; }

    /// <summary>Glyph index of a character; '?' for characters the font set leaves out.</summary>
    public int GlyphOf(char c)
    {
        if (c < 128) return c >= 32 ? _glyphOfAscii[c] : QuestionMark;
        return _glyphOfCodePoint.TryGetValue(c, out int glyph) ? glyph : QuestionMark;
    }

    /// <summary>Advance of a glyph in line heights (multiply by the line height for units).</summary>
    public float Advance(bool bold, int glyph)
    {
        var reference = _reference[bold ? 1 : 0];
        var info = reference.Info(glyph);
        float advance = info.AdvanceX != 0 ? info.AdvanceX : reference.Rect(glyph).Width;
        return advance / reference.PixelSize;
    }

    /// <summary>The atlas to draw a line height of <paramref name="pixels"/> screen pixels with.</summary>
    public FontAtlas ForPixels(bool bold, float pixels)
    {
        int size;
        if (pixels <= 64f) size = Math.Max(6, (int)MathF.Round(pixels));
        else
        {
            float step = 64f;
            while (step < pixels && step < MaxSize) step *= 1.125f;
            size = Math.Min(MaxSize, (int)MathF.Ceiling(step));
        }
        return Get(bold, size);
    }

    private FontAtlas Get(bool bold, int size)
    {
        var cache = _atlases[bold ? 1 : 0];
        if (cache.TryGetValue(size, out var atlas)) return atlas;
        atlas = new FontAtlas(_files[bold ? 1 : 0], size, CodePoints);
        if (atlas.GlyphCount != CodePoints.Length) Log.Warning($"Font atlas at {size} px holds {atlas.GlyphCount} of {CodePoints.Length} glyphs.");
        cache.Add(size, atlas);
        return atlas;
    }

    /// <summary>The dashes, quotes, bullet, ellipsis, euro sign, arrows and minus the game's texts use.</summary>
    private static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212 };

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var cache in _atlases)
        {
            foreach (var atlas in cache.Values) atlas.Dispose();
            cache.Clear();
        }
    }
}
