using System.Buffers.Binary;
using CoinTower.Desktop.UI;

namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// Font atlases hold every glyph inside its row: raylib packs rows one requested size high, and Inter's '|'
/// and tall capitals reach past a line, which overlapped the next row (and printed "FONT: Character …
/// bigger than expected font size" for every atlas).
/// </summary>
[Collection(UIWindowCollection.Name)]
public class FontAtlasTests
{
    private readonly UIWindowFixture _window;

    public FontAtlasTests(UIWindowFixture window) => _window = window;

    private static byte[] Inter(string face) => File.ReadAllBytes(Path.Combine(UIFonts.DefaultFolder, $"Inter-{face}.otf"));

    private static int Table(byte[] file, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(file, 12 + i * 16, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + i * 16 + 8));
        throw new InvalidDataException($"no '{tag}' table");
    }

    private static short Int16(byte[] file, int at) => BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(at));

    [Theory]
    [InlineData("Bold", 6)]
    [InlineData("Bold", 24)]
    [InlineData("Black", 64)]
    [InlineData("Black", 320)]
    public void TheFittedFile_KeepsTheScaleAndBaseline_AndMakesRoomForTheWholeBoundingBox(string face, int pixels)
    {
        var file = Inter(face);
        var before = (byte[])file.Clone();
        var (fitted, fontSize) = FontMetrics.FittedForAtlas(file, pixels);

        int hhea = Table(file, "hhea"), head = Table(file, "head");
        int ascender = Int16(file, hhea + 4), descender = Int16(file, hhea + 6);
        float scale = (float)pixels / (ascender - descender);
        float fittedScale = (float)fontSize / (Int16(fitted, hhea + 4) - Int16(fitted, hhea + 6));
        Assert.True(Math.Abs(fittedScale / scale - 1f) < 0.001f, $"glyphs at {pixels} px are drawn at {fittedScale / scale:P2} of their size");
        Assert.Equal(ascender, Int16(fitted, hhea + 4));
        Assert.True(fontSize >= (Int16(file, head + 42) - Int16(file, head + 38)) * scale, $"rows of {fontSize} px are lower than the font's bounding box at {pixels} px");
        Assert.Equal(before, file);
        var scratch = new byte[file.Length];
        var (reused, reusedSize) = FontMetrics.FittedForAtlas(file, pixels, scratch);
        Assert.True(ReferenceEquals(reused, scratch), "the fitted copy was not written into the scratch buffer given");
        Assert.Equal(fontSize, reusedSize);
        Assert.Equal(fitted, reused);
        foreach (int wrong in new[] { file.Length - 1, file.Length + 1 })
            Assert.Throws<ArgumentException>(() => FontMetrics.FittedForAtlas(file, pixels, new byte[wrong]));
    }

    /// <summary>A font file that cannot be read (cut short, its tables missing or pointing past its end) is used as it is, never thrown on.</summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("header only")]
    [InlineData("cut inside the table list")]
    [InlineData("cut after the table list")]
    [InlineData("no hhea table")]
    [InlineData("no head table")]
    public void AnUnreadableFontFile_IsUsedAsItIs_WithTheUsualBaseline(string damage)
    {
        var file = Inter("Bold");
        int hhea = Table(file, "hhea"), head = Table(file, "head");
        int tables = 12 + BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4)) * 16;
        byte[] damaged = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "header only" => file[..12],
            "cut inside the table list" => file[..(tables - 8)],
            "cut after the table list" => file[..Math.Min(hhea, head)],
            "no hhea table" => Renamed(file, "hhea"),
            _ => Renamed(file, "head"),
        };

        var (fitted, size) = FontMetrics.FittedForAtlas(damaged, 40);

        Assert.True(ReferenceEquals(fitted, damaged) && size == 40, $"a file {damage} was changed for the atlas (size {size})");
        if (damage != "no head table") Assert.Equal(0.8f, FontMetrics.AscentRatio(damaged));
    }

    private static byte[] Renamed(byte[] file, string tag)
    {
        var copy = (byte[])file.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(copy, 12 + i * 16, 4) == tag) copy[12 + i * 16] = (byte)'x';
        return copy;
    }

    [WindowFact]
    public void EveryGlyph_FitsInItsAtlasRow_AtSmallAndLargeSizes()
    {
        _window.Ensure(540, 960);
        var codePoints = _window.Fonts.CodePoints;
        foreach (var face in new[] { "Bold", "Black" })
            foreach (int size in new[] { 9, 17, 40, 64, 144 })
            {
                using var atlas = new FontAtlas(Inter(face), size, codePoints);
                Assert.Equal(codePoints.Length, atlas.GlyphCount);
                for (int glyph = 0; glyph < atlas.GlyphCount; glyph++)
                {
                    var rect = atlas.Rect(glyph);
                    Assert.True(rect.Height <= atlas.RowHeight,
                        $"'{char.ConvertFromUtf32(codePoints[glyph])}' of Inter {face} at {size} px is {rect.Height} texels high in rows of {atlas.RowHeight}");
                }
            }
    }

    [WindowFact]
    public void TheReferenceAdvances_AreThoseOfTheLargeAtlas_ForEveryGlyph()
    {
        _window.Ensure(540, 960);
        var codePoints = _window.Fonts.CodePoints;
        foreach (var (face, bold) in new[] { ("Bold", false), ("Black", true) })
        {
            using var reference = new FontAtlas(Inter(face), 128, codePoints);
            for (int glyph = 0; glyph < codePoints.Length; glyph++)
            {
                var info = reference.Info(glyph);
                float expected = (info.AdvanceX != 0 ? info.AdvanceX : reference.Rect(glyph).Width) / 128f;
                Assert.True(expected == _window.Fonts.Advance(bold, glyph),
                    $"'{char.ConvertFromUtf32(codePoints[glyph])}' of Inter {face} advances {_window.Fonts.Advance(bold, glyph)} line heights, the 128 px atlas says {expected}");
            }
        }
    }

    /// <summary>A label that pulses or comes nearer asks for sizes it never had: rasterising one allocated a copy of the font file (266 KB).</summary>
    [WindowFact]
    public void ASizeFirstAskedForInPlay_IsRasterisedWithoutAllocating()
    {
        _window.Ensure(540, 960);
        using var fonts = new UIFonts(UIFonts.DefaultFolder);
        fonts.ForPixels(false, 20f);
        fonts.Advance(false, 0);
        foreach (var (bold, pixels) in new[] { (false, 6f), (true, 33.4f), (false, 64f), (true, 64.5f), (false, 150f), (true, 320f), (false, 900f) })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var atlas = fonts.ForPixels(bold, pixels);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(atlas.IsLoaded && atlas.GlyphCount == fonts.CodePoints.Length, $"the {pixels} px atlas (bold {bold}) holds {atlas.GlyphCount} glyphs");
            Assert.True(allocated == 0, $"rasterising the {atlas.PixelSize} px atlas (bold {bold}) allocated {allocated} bytes");
        }
    }

    /// <summary>
    /// A label coming at the camera asks for a larger size every frame or two, and rasterising one of 200-320 px took
    /// 30-90 ms of that frame (the window's longest frames): drawing text that large rasterises the larger sizes on
    /// workers, and each is then the atlas it would have been when first drawn.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 170f, 320)]
    [InlineData(true, 200f, 234)]
    public void LargeText_HasTheLargerSizesRasterisedAhead_EachTheAtlasItWouldHaveBeen(bool bold, float pixels, int larger)
    {
        _window.Ensure(540, 960);
        using var fonts = new UIFonts(UIFonts.DefaultFolder);
        Assert.False(fonts.WaitsToBeDrawn(bold, larger), $"the {larger} px atlas was rasterised before any large text was drawn");
        fonts.ForPixels(bold, pixels);
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!fonts.WaitsToBeDrawn(bold, larger) && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        Assert.True(fonts.WaitsToBeDrawn(bold, larger), $"the {larger} px atlas was not rasterised ahead after {pixels} px text was drawn");

        var atlas = fonts.ForPixels(bold, larger - 0.5f);
        using var expected = new FontAtlas(Inter(bold ? "Black" : "Bold"), larger, fonts.CodePoints);
        Assert.True(atlas.IsLoaded && atlas.PixelSize == larger && atlas.TextureId != 0, $"the {larger} px atlas rasterised ahead was not made a texture");
        Assert.True((atlas.TextureWidth, atlas.TextureHeight, atlas.RowHeight) == (expected.TextureWidth, expected.TextureHeight, expected.RowHeight),
            $"the atlas rasterised ahead is {atlas.TextureWidth}x{atlas.TextureHeight} in rows of {atlas.RowHeight}, one made when drawn {expected.TextureWidth}x{expected.TextureHeight} in rows of {expected.RowHeight}");
        for (int glyph = 0; glyph < expected.GlyphCount; glyph++)
            Assert.True(atlas.Rect(glyph).Equals(expected.Rect(glyph)) && atlas.Info(glyph).AdvanceX == expected.Info(glyph).AdvanceX && atlas.Info(glyph).OffsetY == expected.Info(glyph).OffsetY,
                $"'{char.ConvertFromUtf32(fonts.CodePoints[glyph])}' sits elsewhere in the atlas rasterised ahead");
    }

    /// <summary>Each face's atlases hold that face's glyphs, and a freed atlas is rasterised again when asked for.</summary>
    [WindowFact]
    public void AnAtlasHoldsItsOwnFace_AndIsMadeAgainAfterItWasFreed()
    {
        _window.Ensure(540, 960);
        using var fonts = new UIFonts(UIFonts.DefaultFolder);
        int w = fonts.GlyphOf('W');
        foreach (var (face, bold) in new[] { ("Bold", false), ("Black", true) })
        {
            using var expected = new FontAtlas(Inter(face), 30, fonts.CodePoints);
            var atlas = fonts.ForPixels(bold, 30f);
            Assert.True(expected.Rect(w).Width == atlas.Rect(w).Width && expected.Info(w).AdvanceX == atlas.Info(w).AdvanceX,
                $"the {(bold ? "bold" : "regular")} 30 px atlas's 'W' is {atlas.Rect(w).Width} texels wide, Inter {face}'s is {expected.Rect(w).Width}");
            atlas.Dispose();
            var again = fonts.ForPixels(bold, 30f);
            Assert.True(again.IsLoaded && again.TextureId != 0 && again.Rect(w).Width == expected.Rect(w).Width,
                $"the freed {(bold ? "bold" : "regular")} 30 px atlas was not made again");
        }
    }
}
