using CoinTower.Engine.Diagnostics;

namespace CoinTower.Desktop.UI;

/// <summary>
/// The game's two font faces (Inter Bold for text, Inter Black for bold runs), rasterised on demand at the
/// pixel sizes the screen asks for so text is drawn close to one texel per pixel at any window size: exact
/// sizes up to 64 pixels, then steps of an eighth, up to 320. Advances come from the font rasterised once at a
/// large reference size (on a worker, while the first frame is prepared) so spacing does not jitter between sizes.
/// Every size's atlas object exists from the start and the file copy it is made from is reused, so a size first
/// asked for in the middle of play allocates nothing. Owns every font texture and frees them on dispose.
/// </summary>
internal sealed class UIFonts : IDisposable
{
    private const int ReferenceSize = 128;
    private const int SmallestSize = 6;
    private const int ExactUpTo = 64;
    private const int MaxSize = 320;

    private readonly byte[][] _files = new byte[2][];
    // Copies of the files an atlas is made from (raylib is asked for rows tall enough), reused for every size.
    private readonly byte[][] _scratch = new byte[2][];
    // One atlas per face and pixel size, made empty up front and rasterised when a size is first asked for.
    private readonly FontAtlas?[][] _bySize = { new FontAtlas?[MaxSize + 1], new FontAtlas?[MaxSize + 1] };
    private readonly int[] _glyphOfAscii = new int[128];
    private readonly Dictionary<int, int> _glyphOfCodePoint = new();
    // The reference advances are measured on a worker while the first frame is prepared; the first layout waits.
    private readonly Task<float[][]> _measuring;
    private float[][]? _advances;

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
        for (int face = 0; face < 2; face++)
        {
            _scratch[face] = new byte[_files[face].Length];
            foreach (int size in Sizes()) _bySize[face][size] = new FontAtlas(size);
        }
        AscentRatio = FontMetrics.AscentRatio(_files[0]);
        QuestionMark = _glyphOfAscii['?'];
        var files = _files;
        var codePoints = CodePoints;
        _measuring = Task.Run(() => new[]
        {
            GlyphAdvances.Measure(files[0], ReferenceSize, codePoints),
            GlyphAdvances.Measure(files[1], ReferenceSize, codePoints),
        });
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
    public float Advance(bool bold, int glyph) => (_advances ?? Measured())[bold ? 1 : 0][glyph];

    private float[][] Measured() => _advances = _measuring.GetAwaiter().GetResult();

    /// <summary>The atlas to draw a line height of <paramref name="pixels"/> screen pixels with.</summary>
    public FontAtlas ForPixels(bool bold, float pixels)
    {
        int size;
        if (pixels <= ExactUpTo) size = Math.Max(SmallestSize, (int)MathF.Round(pixels));
        else
        {
            float step = ExactUpTo;
            while (step < pixels && step < MaxSize) step *= 1.125f;
            size = Math.Min(MaxSize, (int)MathF.Ceiling(step));
        }
        return Get(bold, size);
    }

    /// <summary>Every size <see cref="ForPixels"/> gives: each whole pixel up to 64, then the eighth steps.</summary>
    private static IEnumerable<int> Sizes()
    {
        for (int size = SmallestSize; size <= ExactUpTo; size++) yield return size;
        float step = ExactUpTo;
        while (step < MaxSize)
        {
            step *= 1.125f;
            yield return Math.Min(MaxSize, (int)MathF.Ceiling(step));
        }
    }

    private FontAtlas Get(bool bold, int size)
    {
        int face = bold ? 1 : 0;
        var atlas = _bySize[face][size] ??= new FontAtlas(size);
        if (atlas.IsLoaded) return atlas;
        atlas.Load(_files[face], CodePoints, _scratch[face]);
        if (atlas.GlyphCount != CodePoints.Length) Log.Warning($"Font atlas at {size} px holds {atlas.GlyphCount} of {CodePoints.Length} glyphs.");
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
        // A worker still measuring reads the files, not the atlases; it is left to finish on its own.
        foreach (var face in _bySize)
            foreach (var atlas in face)
                atlas?.Dispose();
    }
}
