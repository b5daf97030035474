using System.Numerics;

namespace CoinTower.Engine;

/// <summary>
/// A colour as four floats in 0..1 (red, green, blue, alpha; straight, not premultiplied alpha), used by
/// materials, UI images and labels alike. Values outside 0..1 are kept (for emission or blending) and
/// clamped only when converted to bytes.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 channel bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a 0xRRGGBB value, opaque.</summary>
    public static Color FromRgb(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>This colour with alpha replaced.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Straight-line blend from <paramref name="a"/> to <paramref name="b"/>; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-wise product (tinting: a white tint keeps the colour).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>A channel as a byte, clamped to 0..255 and rounded.</summary>
    public static byte ToByte(float channel) => (byte)(MathUtil.Clamp01(channel) * 255f + 0.5f);

    /// <summary>
    /// Reads "#rgb", "#rrggbb" or "#rrggbbaa" (case-insensitive), or one of the colour names the game's
    /// rich text uses ("red", "magenta", "blue", ...). False, with white, for anything else.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        color = White;
        if (text.Length > 0 && text[0] == '#') return TryParseHex(text[1..], out color);
        return TryNamed(text, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        uint value = 0;
        foreach (char c in hex)
        {
            int digit = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
            if (digit < 0) return false;
            value = value << 4 | (uint)digit;
        }
        switch (hex.Length)
        {
            case 3:
                color = FromBytes((byte)((value >> 8 & 0xF) * 17), (byte)((value >> 4 & 0xF) * 17), (byte)((value & 0xF) * 17));
                return true;
            case 6:
                color = FromRgb(value);
                return true;
            case 8:
                color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            default:
                return false;
        }
    }

    private static bool TryNamed(ReadOnlySpan<char> name, out Color color)
    {
        // The names the game's texts and log lines use, with their usual web colour values.
        Color? found = name switch
        {
            _ when name.Equals("white", StringComparison.OrdinalIgnoreCase) => White,
            _ when name.Equals("black", StringComparison.OrdinalIgnoreCase) => Black,
            _ when name.Equals("red", StringComparison.OrdinalIgnoreCase) => Red,
            _ when name.Equals("green", StringComparison.OrdinalIgnoreCase) => FromRgb(0x008000),
            _ when name.Equals("blue", StringComparison.OrdinalIgnoreCase) => Blue,
            _ when name.Equals("yellow", StringComparison.OrdinalIgnoreCase) => FromRgb(0xFFFF00),
            _ when name.Equals("cyan", StringComparison.OrdinalIgnoreCase) => Cyan,
            _ when name.Equals("aqua", StringComparison.OrdinalIgnoreCase) => Cyan,
            _ when name.Equals("fuchsia", StringComparison.OrdinalIgnoreCase) => Magenta,
            _ when name.Equals("magenta", StringComparison.OrdinalIgnoreCase) => Magenta,
            _ when name.Equals("orange", StringComparison.OrdinalIgnoreCase) => FromRgb(0xFFA500),
            _ when name.Equals("purple", StringComparison.OrdinalIgnoreCase) => FromRgb(0x800080),
            _ when name.Equals("grey", StringComparison.OrdinalIgnoreCase) => FromRgb(0x808080),
            _ when name.Equals("gray", StringComparison.OrdinalIgnoreCase) => FromRgb(0x808080),
            _ when name.Equals("lightblue", StringComparison.OrdinalIgnoreCase) => FromRgb(0xADD8E6),
            _ when name.Equals("brown", StringComparison.OrdinalIgnoreCase) => FromRgb(0xA52A2A),
            _ when name.Equals("lime", StringComparison.OrdinalIgnoreCase) => FromRgb(0x00FF00),
            _ when name.Equals("teal", StringComparison.OrdinalIgnoreCase) => FromRgb(0x008080),
            _ when name.Equals("navy", StringComparison.OrdinalIgnoreCase) => FromRgb(0x000080),
            _ when name.Equals("olive", StringComparison.OrdinalIgnoreCase) => FromRgb(0x808000),
            _ when name.Equals("maroon", StringComparison.OrdinalIgnoreCase) => FromRgb(0x800000),
            _ when name.Equals("silver", StringComparison.OrdinalIgnoreCase) => FromRgb(0xC0C0C0),
            _ when name.Equals("darkblue", StringComparison.OrdinalIgnoreCase) => FromRgb(0x0000A0),
            _ => null,
        };
        color = found ?? White;
        return found.HasValue;
    }
}
