/*
 * Copies a raylib image into a managed array, so pixels can still be read after the image is
 * freed.
 */
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Rendering;

/// <summary>A screenshot read back for checks; coordinates are pixels from the bottom-left like screen points.</summary>
public sealed class Picture
{
    private readonly Raylib_cs.Color[] _pixels;

    /// <summary>
    /// Takes over the image and unloads it; the caller must not use it afterwards.
    /// </summary>
    internal Picture(Image image)
    {
        Width = image.Width;
        Height = image.Height;
        _pixels = new Raylib_cs.Color[Width * Height];
        // Image rows run from the top, so row 0 here reads image row Height - 1.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _pixels[y * Width + x] = Raylib.GetImageColor(image, x, Height - 1 - y);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    public Raylib_cs.Color At(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1), py = Math.Clamp((int)y, 0, Height - 1);
        return _pixels[py * Width + px];
    }

    public static float Brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / (3f * 255f);
}
