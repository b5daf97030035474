using Raylib_cs;

namespace CoinTower.Desktop.UI;

/// <summary>
/// How far each glyph moves the pen, read from the font rasterised at a large reference size: raylib's whole-pixel
/// advance, or the glyph's width where the font gives none, the figures a <see cref="FontAtlas"/> of that size holds.
/// Needs no window and no GPU (the glyphs are rasterised and let go, no texture is made), so it can run on a worker
/// while the window opens.
/// </summary>
internal static unsafe class GlyphAdvances
{
    /// <summary>
    /// The advance of every glyph of <paramref name="codePoints"/> in line heights (multiply by the line height for
    /// units), measured at <paramref name="pixelSize"/>; all 0 when the file cannot be read as a font.
    /// </summary>
    public static float[] Measure(byte[] file, int pixelSize, int[] codePoints)
    {
        var advances = new float[codePoints.Length];
        var (fitted, fontSize) = FontMetrics.FittedForAtlas(file, pixelSize);
        fixed (byte* data = fitted)
        fixed (int* points = codePoints)
        {
            var glyphs = Raylib.LoadFontData(data, fitted.Length, fontSize, points, codePoints.Length, FontType.Default);
            if (glyphs == null) return advances;
            for (int i = 0; i < codePoints.Length; i++)
            {
                // An atlas's rectangle for a glyph is as wide as the glyph's image.
                float advance = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
                advances[i] = advance / pixelSize;
            }
            Raylib.UnloadFontData(glyphs, codePoints.Length);
        }
        return advances;
    }
}
