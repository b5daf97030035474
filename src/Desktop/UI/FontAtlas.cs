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

    /// <summary>Whether the atlas has been rasterised (and not freed since).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// Rasterises <paramref name="file"/> into the atlas (the window must be open). <paramref name="scratch"/>, as
    /// long as the file, takes the copy the atlas is made from, so nothing is allocated; null makes a new copy.
    /// </summary>
    public void Load(byte[] file, int[] codePoints, byte[]? scratch)
    {
        if (IsLoaded) return;
        var (fitted, fontSize) = FontMetrics.FittedForAtlas(file, PixelSize, scratch);
        _font = Load(fitted, fontSize, codePoints);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        // Lookups past the atlas's edge read its empty border, not the glyphs on the far side.
        Raylib.SetTextureWrap(_font.Texture, TextureWrap.Clamp);
        IsLoaded = true;
    }

    /// <summary>What raylib's LoadFontFromMemory does, with the padding given here.</summary>
    private static Font Load(byte[] file, int fontSize, int[] codePoints)
    {
        var font = new Font { BaseSize = fontSize, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* points = codePoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, fontSize, points, codePoints.Length, FontType.Default);
            if (font.Glyphs == null) return Raylib.GetFontDefault();
            font.GlyphCount = codePoints.Length;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codePoints.Length, fontSize, GlyphPadding, 0);
            font.Recs = recs;
            font.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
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
        IsLoaded = false;
        if (_font.Texture.Id == 0) return;
        Raylib.UnloadFont(_font);
        _font = default;
    }
}
