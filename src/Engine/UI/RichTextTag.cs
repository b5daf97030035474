namespace CoinTower.Engine.UI;

/// <summary>
/// One tag of the game's rich text, read from what stands between '&lt;' and '&gt;'. The one reader of the
/// tags for both places that show them: a label's styled runs (<see cref="RichText"/>) and the console's
/// coloured log lines (<c>Diagnostics.AnsiRichText</c>); each uses the tags it can show and keeps the others
/// as written. Tags: <c>b</c>, <c>i</c>, <c>u</c> and their closing forms, <c>br</c> (or <c>br/</c>),
/// <c>color=</c> (or <c>colour=</c>) a name or hex value that <see cref="Color.TryParse"/> reads, <c>size=</c>
/// a number of units or a percentage, <c>/color</c> and <c>/size</c>; names in any case, white space around
/// the tag, its name and its value ignored, the value optionally in quotes.
/// </summary>
internal readonly ref struct RichTextTag
{
    private RichTextTag(RichTextTagKind kind, ReadOnlySpan<char> value = default, Color color = default, float size = 1f, bool sizeIsRelative = true)
    {
        Kind = kind;
        Value = value;
        Color = color;
        Size = size;
        SizeIsRelative = sizeIsRelative;
    }

    public RichTextTagKind Kind { get; }

    /// <summary>An opening colour tag's value as written, without its quotes (a colour name or hex value).</summary>
    public ReadOnlySpan<char> Value { get; }

    /// <summary>An opening colour tag's colour.</summary>
    public Color Color { get; }

    /// <summary>An opening size tag's size: a fraction of the label's size when relative, else units.</summary>
    public float Size { get; }

    /// <summary>Whether <see cref="Size"/> was a percentage.</summary>
    public bool SizeIsRelative { get; }

    /// <summary>Reads <paramref name="inside"/> (the text between the angle brackets); false when it is no tag.</summary>
    public static bool TryRead(ReadOnlySpan<char> inside, out RichTextTag tag)
    {
        tag = default;
        var text = inside.Trim();
        RichTextTagKind? plain = text switch
        {
            _ when text.Equals("b", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.OpenBold,
            _ when text.Equals("/b", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.CloseBold,
            _ when text.Equals("i", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.OpenItalic,
            _ when text.Equals("/i", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.CloseItalic,
            _ when text.Equals("u", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.OpenUnderline,
            _ when text.Equals("/u", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.CloseUnderline,
            _ when text.Equals("br", StringComparison.OrdinalIgnoreCase) || text.Equals("br/", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.LineBreak,
            _ when text.Equals("/color", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.CloseColor,
            _ when text.Equals("/size", StringComparison.OrdinalIgnoreCase) => RichTextTagKind.CloseSize,
            _ => null,
        };
        if (plain is { } kind)
        {
            tag = new RichTextTag(kind);
            return true;
        }

        int equals = text.IndexOf('=');
        if (equals <= 0) return false;
        var name = text[..equals].Trim();
        var value = Unquote(text[(equals + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParse(value, out var color)) return false;
            tag = new RichTextTag(RichTextTagKind.OpenColor, value, color);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            bool percent = value.Length > 0 && value[^1] == '%';
            var number = percent ? value[..^1] : value;
            if (!float.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float parsed) || parsed < 0f)
                return false;
            tag = new RichTextTag(RichTextTagKind.OpenSize, size: percent ? parsed / 100f : parsed, sizeIsRelative: percent);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }
}
