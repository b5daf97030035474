using Raylib_cs;

namespace CoinTower.Desktop.UI;

/// <summary>
/// One face of the game's font rasterised at one pixel size (the height of a line, ascender to descender)
/// into a GPU texture. Glyph i is the i-th code point of <see cref="UIFonts.CodePoints"/> in every atlas.
/// The atlas's rows are made tall enough for every glyph (<see cref="FontMetrics.FittedForAtlas"/>), so none
/// overlaps another and raylib has nothing to warn about.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private Font _font;

    public FontAtlas(byte[] file, int pixelSize, int[] codePoints)
    {
        var (fitted, fontSize) = FontMetrics.FittedForAtlas(file, pixelSize);
        _font = Raylib.LoadFontFromMemory(".otf", fitted, fontSize, codePoints, codePoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        PixelSize = pixelSize;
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
        if (_font.Texture.Id == 0) return;
        Raylib.UnloadFont(_font);
        _font = default;
    }
}
