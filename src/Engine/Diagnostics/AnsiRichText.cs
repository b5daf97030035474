using System.Text;

namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// Turns the rich-text tags of the game's log lines into ANSI terminal escapes: <c>&lt;color=magenta&gt;</c>,
/// <c>&lt;color=#ff0000&gt;</c> (nested colours restore the outer one when they close), <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>; <c>&lt;size=..&gt;</c> means nothing on a terminal and is dropped.
/// Anything that is not one of these tags (a lone '&lt;', an unknown colour) is kept as written.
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

    private static bool TryApply(ReadOnlySpan<char> tag, StringBuilder output, List<string> colours)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) return Emit(output, "1");
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return Emit(output, "22");
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) return Emit(output, "3");
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return Emit(output, "23");
        if (tag.Equals("u", StringComparison.OrdinalIgnoreCase)) return Emit(output, "4");
        if (tag.Equals("/u", StringComparison.OrdinalIgnoreCase)) return Emit(output, "24");
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return tag.Length > 5;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count > 0) colours.RemoveAt(colours.Count - 1);
            return Emit(output, colours.Count > 0 ? colours[^1] : "39");
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var code = ColourCode(Unquote(tag[6..]));
            if (code is null) return false;
            colours.Add(code);
            return Emit(output, code);
        }
        return false;
    }

    private static bool Emit(StringBuilder output, string code)
    {
        output.Append(Escape).Append(code).Append('m');
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    /// <summary>
    /// The SGR code for a colour. The basic names use the terminal's own palette (so "blue" stays readable on
    /// a dark background); other names and hex values are sent as 24-bit colour.
    /// </summary>
    private static string? ColourCode(ReadOnlySpan<char> value)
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
        if (!Color.TryParse(value, out var colour)) return null;
        return $"38;2;{Color.ToByte(colour.R)};{Color.ToByte(colour.G)};{Color.ToByte(colour.B)}";
    }
}
