using Raylib_cs;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// The window's icon, drawn here rather than shipped as a file: a stack of three gold coins, seen from the
/// side, on a transparent square, in the colours of the game's coins.
/// </summary>
internal static class WindowIcon
{
    private static readonly Color Rim = new(176, 112, 0, 255);
    private static readonly Color Gold = new(255, 198, 41, 255);
    private static readonly Color Face = new(255, 221, 99, 255);
    private static readonly Color Shine = new(255, 246, 214, 255);

    /// <summary>The icon as an RGBA image of <paramref name="size"/> pixels a side; the caller unloads it.</summary>
    public static Image Create(int size = 64)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float unit = size / 64f;
        int Px(float v) => (int)MathF.Round(v * unit);

        // Bottom to top: each coin is a rim-coloured edge band under a gold top face.
        for (int coin = 0; coin < 3; coin++)
        {
            float top = 38f - coin * 11f;
            Ellipse(ref image, Px(32f), Px(top + 8f), Px(27f), Px(10f), Rim);
            Rectangle(ref image, Px(5f), Px(top), Px(54f), Px(8f), Rim);
            Ellipse(ref image, Px(32f), Px(top), Px(27f), Px(10f), Gold);
            Ellipse(ref image, Px(32f), Px(top), Px(20f), Px(7f), Face);
        }
        Ellipse(ref image, Px(24f), Px(13f), Px(6f), Px(2f), Shine);
        return image;
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void Apply()
    {
        var icon = Create();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static void Rectangle(ref Image image, int x, int y, int width, int height, Color color)
        => Raylib.ImageDrawRectangle(ref image, x, y, width, height, color);

    // raylib draws filled circles into images but no ellipses, so an ellipse is drawn a row at a time.
    private static void Ellipse(ref Image image, int cx, int cy, int rx, int ry, Color color)
    {
        for (int dy = -ry; dy <= ry; dy++)
        {
            float k = 1f - (float)(dy * dy) / (ry * ry);
            int half = (int)MathF.Round(rx * MathF.Sqrt(MathF.Max(0f, k)));
            if (half > 0) Raylib.ImageDrawRectangle(ref image, cx - half, cy + dy, half * 2, 1, color);
        }
    }
}
