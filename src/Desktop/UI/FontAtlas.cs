using Raylib_cs;

namespace CoinTower.Desktop.UI;

/// <summary>
/// One face of the game's font rasterised at one pixel size (the height of a line, ascender to descender)
/// into a GPU texture. Glyph i is the i-th code point of <see cref="UIFonts.CodePoints"/> in every atlas.
/// The atlas's rows are made tall enough for every glyph (<see cref="FontMetrics.FittedForAtlas(byte[], int)"/>), so none
/// overlaps another and raylib has nothing to warn about. Every glyph has <see cref="GlyphPadding"/> empty
/// texels round it (raylib's own loader leaves 4), room for an outline drawn in one pass to read around it.
/// An atlas can be made empty and rasterised later (<see cref="Load"/>), so the fonts keep one object per size
/// from the start and making a new size in the middle of play allocates nothing.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Empty texels round each glyph in the atlas.</summary>
    public const int GlyphPadding = 10;

    private Font _font;

    /// <summary>Rasterises <paramref name="file"/> at <paramref name="pixelSize"/> at once (the window must be open).</summary>
    public FontAtlas(byte[] file, int pixelSize, int[] codePoints) : this(pixelSize) => Load(file, codePoints, null);

    /// <summary>An atlas for <paramref name="pixelSize"/> holding nothing yet; <see cref="Load"/> rasterises it.</summary>
    public FontAtlas(int pixelSize) => PixelSize = pixelSize;

    private const int Empty = 0, Rasterising = 1, Rasterised = 2, Loaded = 3;

    // Empty, then Rasterising while the glyphs are drawn into an image (on the main thread or a worker), Rasterised
    // once that image waits to be handed to the GPU, Loaded once it is a texture; changed only by compare-and-swap,
    // so one thread rasterises an atlas once.
    private volatile int _state;
    private Font _pending;
    private Image _pendingImage;

    /// <summary>Whether the atlas has been rasterised and is a texture (and not freed since).</summary>
    public bool IsLoaded => _state == Loaded;

    /// <summary>Whether the atlas's glyphs are rasterised into an image that only waits for <see cref="Load"/> to become a texture.</summary>
    public bool IsRasterised => _state == Rasterised;

    /// <summary>
    /// Rasterises <paramref name="file"/> into the atlas (the window must be open). <paramref name="scratch"/>, as
    /// long as the file, takes the copy the atlas is made from, so nothing is allocated; null makes a new copy. An atlas
    /// rasterised ahead (<see cref="RasteriseAhead"/>) is only handed to the GPU; one a worker is rasterising now is
    /// waited for.
    /// </summary>
    public void Load(byte[] file, int[] codePoints, byte[]? scratch)
    {
        if (_state == Loaded) return;
        if (Interlocked.CompareExchange(ref _state, Rasterising, Empty) == Empty) Rasterise(file, codePoints, scratch);
        var wait = new SpinWait();
        while (_state == Rasterising) wait.SpinOnce();
        if (_state != Rasterised) return;
        var font = _pending;
        if (font.Glyphs == null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            font.Texture = Raylib.LoadTextureFromImage(_pendingImage);
            Raylib.UnloadImage(_pendingImage);
        }
        _pendingImage = default;
        _pending = default;
        _font = font;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        // Lookups past the atlas's edge read its empty border, not the glyphs on the far side.
        Raylib.SetTextureWrap(_font.Texture, TextureWrap.Clamp);
        _state = Loaded;
    }

    /// <summary>
    /// Rasterises the glyphs into an image on the calling thread (a worker: nothing here touches the GPU or raylib's
    /// state), for <see cref="Load"/> to hand to the GPU when the size is first drawn; does nothing if the atlas is
    /// rasterised, being rasterised or loaded. <paramref name="scratch"/> must be the caller's own.
    /// </summary>
    public void RasteriseAhead(byte[] file, int[] codePoints, byte[] scratch)
    {
        if (Interlocked.CompareExchange(ref _state, Rasterising, Empty) == Empty) Rasterise(file, codePoints, scratch);
    }

    private void Rasterise(byte[] file, int[] codePoints, byte[]? scratch)
    {
        try
        {
            var (fitted, fontSize) = FontMetrics.FittedForAtlas(file, PixelSize, scratch);
            _pending = Rasterise(fitted, fontSize, codePoints, out _pendingImage);
        }
        finally
        {
            _state = Rasterised;
        }
    }

    /// <summary>What raylib's LoadFontFromMemory does, with the padding given here, up to the texture.</summary>
    private static Font Rasterise(byte[] file, int fontSize, int[] codePoints, out Image image)
    {
        var font = new Font { BaseSize = fontSize, GlyphPadding = GlyphPadding };
        image = default;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, fontSize, points, codePoints.Length, FontType.Default);
            if (font.Glyphs == null) return font;
            font.GlyphCount = codePoints.Length;
            Rectangle* recs = null;
            image = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codePoints.Length, fontSize, GlyphPadding, 0);
            font.Recs = recs;
        }
        return font;
    }

    /// <summary>Line height in pixels this atlas was rasterised for.</summary>
    public int PixelSize { get; }

    public uint TextureId => _font.Texture.Id;
    public int TextureWidth => _font.Texture.Width;
    public int TextureHeight => _font.Texture.Height;
    public int GlyphCount => _font.GlyphCount;
    public int Padding => _font.GlyphPadding;

    /// <summary>The height of the atlas's rows in texels (raylib packs glyphs in rows of its base size).</summary>
    public int RowHeight => _font.BaseSize;

    public Rectangle Rect(int glyph) => _font.Recs[glyph];

    public GlyphInfo Info(int glyph) => _font.Glyphs[glyph];

    public void Dispose()
    {
        // An atlas still being rasterised on a worker is left to it (the game is closing).
        if (_state == Rasterised && _pending.Glyphs != null)
        {
            Raylib.UnloadImage(_pendingImage);
            Raylib.UnloadFontData(_pending.Glyphs, _pending.GlyphCount);
            Raylib.MemFree(_pending.Recs);
            _pending = default;
            _pendingImage = default;
        }
        if (_state != Rasterising) _state = Empty;
        if (_font.Texture.Id == 0) return;
        Raylib.UnloadFont(_font);
        _font = default;
    }
}
