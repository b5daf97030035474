/*
 * Draws the window icon at three sizes and samples a few pixels instead of comparing whole
 * pictures. The corners must be fully transparent, the coin face bright gold and the rim a darker
 * gold, so shading may change within those bounds.
 */
using CoinTower.Desktop.Hosting;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Hosting;

public class WindowIconTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    public void The_icon_is_gold_coins_on_a_transparent_square_at_any_size(int size)
    {
        // The image lives in raylib's native memory, which the garbage collector does not free,
        // hence the unload in the finally block.
        var icon = WindowIcon.Create(size);
        try
        {
            Assert.Equal(size, icon.Width);
            Assert.Equal(size, icon.Height);
            foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                Assert.Equal(0, Raylib.GetImageColor(icon, x, y).A);
            // The middle of the top coin's face, and the rim at the bottom of the stack.
            var face = Raylib.GetImageColor(icon, size / 2, size * 16 / 64);
            Assert.True(face.A == 255 && face.R > 240 && face.G > 180 && face.B < 140, $"top face ({face.R}, {face.G}, {face.B}, {face.A})");
            // Sample points are given on a 64-unit grid and scaled, multiplying before the integer
            // division: at size 32 the rim is row 32 * 52 / 64 = 26, while 52 / 64 alone would be
            // 0.
            var rim = Raylib.GetImageColor(icon, size / 2, size * 52 / 64);
            Assert.True(rim.A == 255 && rim.R > rim.G && rim.G > rim.B && rim.R < 220, $"rim ({rim.R}, {rim.G}, {rim.B}, {rim.A})");
            if (size == 128) Raylib.ExportImage(icon, Path.Combine(Path.GetTempPath(), "coin-tower-icon.png"));
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }
}
