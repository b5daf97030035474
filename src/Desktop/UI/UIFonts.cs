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
    // From this size on (text nearing the camera), the larger sizes are rasterised ahead on workers.
    private const int AheadFrom = 160;

    private readonly byte[][] _files = new byte[2][];
    // Copies of the files an atlas is made from (raylib is asked for rows tall enough), reused for every size.
    private readonly byte[][] _scratch = new byte[2][];
    // One atlas per face and pixel size, made empty up front and rasterised when a size is first asked for.
    private readonly FontAtlas?[][] _bySize = { new FontAtlas?[MaxSize + 1], new FontAtlas?[MaxSize + 1] };
    // The sizes above AheadFrom of each face, rasterised ahead once text that large is drawn.
    private readonly AtlasAhead[][] _ahead = new AtlasAhead[2][];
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
            var ahead = new List<AtlasAhead>();
            foreach (int size in Sizes())
            {
                var atlas = _bySize[face][size] = new FontAtlas(size);
                if (size > AheadFrom) ahead.Add(new AtlasAhead(atlas, _files[face], CodePoints));
            }
            _ahead[face] = ahead.ToArray();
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
        if (size >= AheadFrom) RasteriseLargerAhead(face, size);
        return atlas;
    }

    /// <summary>Whether the atlas of <paramref name="size"/> pixels is rasterised and waits to be first drawn (tests look).</summary>
    internal bool WaitsToBeDrawn(bool bold, int size) => _bySize[bold ? 1 : 0][size] is { IsRasterised: true };

    /// <summary>
    /// Text this large is a label coming at the camera, and it goes on growing through the next sizes within a few
    /// frames; each of them costs 30-90 ms to rasterise. So the larger sizes of the face are rasterised on workers
    /// now, side by side, and when one is first drawn it only becomes a texture (or waits for the rest of its
    /// rasterising). Their images wait in memory until drawn, which such sizes are moments later.
    /// </summary>
    private void RasteriseLargerAhead(int face, int size)
    {
        foreach (var ahead in _ahead[face])
            if (ahead.Atlas.PixelSize > size) ahead.Queue();
    }

    /// <summary>One atlas to rasterise on a worker (a thread-pool item made up front, so queueing it allocates nothing).</summary>
    private sealed class AtlasAhead(FontAtlas atlas, byte[] file, int[] codePoints) : IThreadPoolWorkItem
    {
        private bool _queued;

        public FontAtlas Atlas { get; } = atlas;

        public void Queue()
        {
            if (_queued || Atlas.IsLoaded) return;
            _queued = true;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        // The worker's own copy of the file to fit, so it shares nothing with the main thread's rasterising.
        public void Execute() => Atlas.RasteriseAhead(file, codePoints, new byte[file.Length]);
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
