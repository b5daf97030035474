using System.Text;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// Turns the rich-text tags of the game's log lines into ANSI terminal escapes: <c>&lt;color=magenta&gt;</c>,
/// <c>&lt;color=#ff0000&gt;</c> (nested colours restore the outer one when they close), <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>; <c>&lt;size=..&gt;</c> means nothing on a terminal and is dropped.
/// The tags are read by <see cref="RichTextTag"/>, as on the screen's labels. Anything that is not one of these
/// tags (a lone '&lt;', an unknown colour, a line-break tag) is kept as written.
/// </summary>
internal static class AnsiRichText
{
    private const string Escape = "\u001b[";
    private const string Reset = "\u001b[0m";

    public static string ToAnsi(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var output = new StringBuilder(text.Length + 32);
        var colours = new List<string>(4);
        bool styled = false;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            int close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                output.Append(c);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (TryApply(tag, output, colours))
            {
                styled = true;
                i = close + 1;
            }
            else
            {
                output.Append(c);
                i++;
            }
        }
        if (styled) output.Append(Reset);
        return output.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> inside, StringBuilder output, List<string> colours)
    {
        if (!RichTextTag.TryRead(inside, out var tag)) return false;
        switch (tag.Kind)
        {
            case RichTextTagKind.OpenBold: return Emit(output, "1");
            case RichTextTagKind.CloseBold: return Emit(output, "22");
            case RichTextTagKind.OpenItalic: return Emit(output, "3");
            case RichTextTagKind.CloseItalic: return Emit(output, "23");
            case RichTextTagKind.OpenUnderline: return Emit(output, "4");
            case RichTextTagKind.CloseUnderline: return Emit(output, "24");
            case RichTextTagKind.OpenSize or RichTextTagKind.CloseSize: return true;
            case RichTextTagKind.CloseColor:
                if (colours.Count > 0) colours.RemoveAt(colours.Count - 1);
                return Emit(output, colours.Count > 0 ? colours[^1] : "39");
            case RichTextTagKind.OpenColor:
                var code = ColourCode(tag.Value, tag.Color);
                colours.Add(code);
                return Emit(output, code);
            default:
                return false;
        }
    }

    private static bool Emit(StringBuilder output, string code)
    {
        output.Append(Escape).Append(code).Append('m');
        return true;
    }

    /// <summary>
    /// The SGR code for a colour. The basic names use the terminal's own palette (so "blue" stays readable on
    /// a dark background); other names and hex values are sent as 24-bit colour.
    /// </summary>
    private static string ColourCode(ReadOnlySpan<char> value, Color colour)
    {
        string? basic = value switch
        {
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => "30",
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => "31",
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => "32",
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => "33",
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => "94",
            _ when value.Equals("magenta", StringComparison.OrdinalIgnoreCase) => "35",
            _ when value.Equals("fuchsia", StringComparison.OrdinalIgnoreCase) => "35",
            _ when value.Equals("cyan", StringComparison.OrdinalIgnoreCase) => "36",
            _ when value.Equals("aqua", StringComparison.OrdinalIgnoreCase) => "36",
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => "37",
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) => "90",
            _ when value.Equals("gray", StringComparison.OrdinalIgnoreCase) => "90",
            _ when value.Equals("lime", StringComparison.OrdinalIgnoreCase) => "92",
            _ => null,
        };
        if (basic is not null) return basic;
        return $"38;2;{Color.ToByte(colour.R)};{Color.ToByte(colour.G)};{Color.ToByte(colour.B)}";
    }
}
