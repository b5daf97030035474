namespace CoinTower.Engine.UI;

/// <summary>
/// A label's text split into styled runs. Understands the tags the game writes (read by <see cref="RichTextTag"/>): <c>&lt;color=name&gt;</c>,
/// <c>&lt;color=#rrggbb&gt;</c> and <c>#rrggbbaa</c> (quotes allowed) with <c>&lt;/color&gt;</c>,
/// <c>&lt;size=60%&gt;</c> (relative) or <c>&lt;size=40&gt;</c> (canvas or world units) with <c>&lt;/size&gt;</c>,
/// <c>&lt;b&gt;</c> with <c>&lt;/b&gt;</c>, and line breaks: "\n", "\r\n", a lone "\r" and <c>&lt;br&gt;</c>.
/// Tags nest; a closing tag with nothing open is ignored; anything else in angle brackets is shown as it is.
/// Parsing the same string again costs nothing, and reparsing reuses the run list.
/// </summary>
public sealed class RichText
{
    private const int MaxDepth = 16;

    private readonly List<TextRun> _runs = new(8);
    private readonly Color[] _colorStack = new Color[MaxDepth];
    private readonly float[] _sizeStack = new float[MaxDepth];
    private readonly bool[] _sizeRelativeStack = new bool[MaxDepth];
    private string? _source;
    private bool _parsedRich;
    private bool _baseBold;

    /// <summary>The text the runs point into.</summary>
    public string Source => _source ?? string.Empty;

    public int RunCount => _runs.Count;

    public TextRun this[int index] => _runs[index];

    /// <summary>Number of lines (at least 1).</summary>
    public int LineCount { get; private set; } = 1;

    /// <summary>
    /// Splits <paramref name="text"/> into runs unless it is the string parsed last time with the same
    /// options. With <paramref name="rich"/> off every character is shown and only line breaks split runs.
    /// </summary>
    public void Update(string? text, bool rich = true, bool bold = false)
    {
        text ??= string.Empty;
        if (_source is not null && _parsedRich == rich && _baseBold == bold && string.Equals(_source, text, StringComparison.Ordinal))
        {
            _source = text;
            return;
        }
        _source = text;
        _parsedRich = rich;
        _baseBold = bold;
        Parse(text, rich, bold);
    }

    private void Parse(string text, bool rich, bool bold)
    {
        _runs.Clear();
        int colorDepth = 0;
        int sizeDepth = 0;
        int boldDepth = bold ? 1 : 0;
        int line = 0;
        int runStart = 0;
        int i = 0;
        bool lineHasRun = false;

        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n' || c == '\r')
            {
                Emit(runStart, i);
                if (!lineHasRun) EmitEmpty(i);
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                line++;
                lineHasRun = false;
                runStart = i;
                continue;
            }
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && RichTextTag.TryRead(text.AsSpan(i + 1, close - i - 1), out var tag) && Shows(tag.Kind))
                {
                    Emit(runStart, i);
                    i = close + 1;
                    runStart = i;
                    switch (tag.Kind)
                    {
                        case RichTextTagKind.LineBreak:
                            if (!lineHasRun) EmitEmpty(i);
                            line++;
                            lineHasRun = false;
                            break;
                        case RichTextTagKind.OpenColor:
                            if (colorDepth < MaxDepth) _colorStack[colorDepth] = tag.Color;
                            colorDepth++;
                            break;
                        case RichTextTagKind.CloseColor:
                            if (colorDepth > 0) colorDepth--;
                            break;
                        case RichTextTagKind.OpenSize:
                            if (sizeDepth < MaxDepth)
                            {
                                _sizeStack[sizeDepth] = tag.Size;
                                _sizeRelativeStack[sizeDepth] = tag.SizeIsRelative;
                            }
                            sizeDepth++;
                            break;
                        case RichTextTagKind.CloseSize:
                            if (sizeDepth > 0) sizeDepth--;
                            break;
                        case RichTextTagKind.OpenBold:
                            boldDepth++;
                            break;
                        case RichTextTagKind.CloseBold:
                            if (boldDepth > (bold ? 1 : 0)) boldDepth--;
                            break;
                    }
                    continue;
                }
            }
            i++;
        }
        Emit(runStart, text.Length);
        if (!lineHasRun) EmitEmpty(text.Length);
        LineCount = line + 1;

        void Emit(int start, int end)
        {
            if (end <= start) return;
            AddRun(start, end - start);
        }

        void EmitEmpty(int at) => AddRun(at, 0);

        void AddRun(int start, int length)
        {
            int ci = Math.Min(colorDepth, MaxDepth) - 1;
            int si = Math.Min(sizeDepth, MaxDepth) - 1;
            _runs.Add(new TextRun(
                start, length, line,
                ci >= 0, ci >= 0 ? _colorStack[ci] : Color.White,
                si >= 0 ? _sizeStack[si] : 1f, si < 0 || _sizeRelativeStack[si],
                boldDepth > 0));
            lineHasRun = true;
        }
    }

    /// <summary>A label draws no italic or underlined face: those tags stay in the text as written.</summary>
    private static bool Shows(RichTextTagKind kind)
        => kind is not (RichTextTagKind.OpenItalic or RichTextTagKind.CloseItalic or RichTextTagKind.OpenUnderline or RichTextTagKind.CloseUnderline);
}
