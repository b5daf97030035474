using CoinTower.Engine;
using CoinTower.Engine.UI;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Places the glyphs of a label's styled runs: lines broken at the text's line breaks and, when a width is
/// given, at spaces so each line fits; lines aligned left, centre or right in that width; each line as tall
/// as its largest run, baselines on a common line. Works in the label's own units with y growing downwards
/// from the top of the block. Reuses its buffers, so laying out the same label every frame allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    internal struct Glyph
    {
        public int Index;
        public float X;
        public int Line;
        public float Size;
        public bool Bold;
        public Color Color;
    }

    internal struct Line
    {
        public float Top;
        public float Height;
        public float Width;
        public float Offset;
        public float Baseline;
    }

    private Glyph[] _glyphs = new Glyph[256];
    private Line[] _lines = new Line[16];
    private readonly UIFonts _fonts;
    private int _lineStart;

    public TextLayout(UIFonts fonts) => _fonts = fonts;

    public int GlyphCount { get; private set; }
    public int LineCount { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    public ref Glyph GlyphAt(int i) => ref _glyphs[i];
    public ref Line LineAt(int i) => ref _lines[i];

    /// <summary>
    /// Lays out <paramref name="runs"/> at line height <paramref name="size"/>. With a positive
    /// <paramref name="wrapWidth"/> lines break at spaces to fit it; <paramref name="alignWidth"/> is the
    /// width lines are aligned in (the block's own width when not positive), by <paramref name="horizontal"/>
    /// (0 left, 0.5 centre, 1 right).
    /// </summary>
    public void Build(RichText runs, float size, Color color, float wrapWidth, float alignWidth, float horizontal, float lineSpacing)
    {
        GlyphCount = 0;
        LineCount = 0;
        string source = runs.Source;
        int sourceLine = -1;
        float penX = 0f;
        int breakGlyph = -1;
        float breakX = 0f;

        for (int r = 0; r < runs.RunCount; r++)
        {
            var run = runs[r];
            if (run.Line != sourceLine)
            {
                sourceLine = run.Line;
                NewLine();
                penX = 0f;
                breakGlyph = -1;
            }
            float runSize = run.SizeFor(size);
            var runColor = run.ColorFor(color);
            ref var line = ref _lines[LineCount - 1];
            if (runSize > line.Height) line.Height = runSize;

            for (int c = run.Start; c < run.Start + run.Length; c++)
            {
                char ch = source[c];
                if (ch == '\t') ch = ' ';
                int glyph = _fonts.GlyphOf(ch);
                float advance = _fonts.Advance(run.Bold, glyph) * runSize;
                if (ch == ' ')
                {
                    // A break opportunity: the next word may start a new line.
                    penX += advance;
                    breakGlyph = GlyphCount;
                    breakX = penX;
                    continue;
                }
                if (wrapWidth > 0f && penX + advance > wrapWidth && breakGlyph > _lineStart)
                {
                    WrapAt(breakGlyph, breakX);
                    penX -= breakX;
                    breakGlyph = -1;
                    ref var wrapped = ref _lines[LineCount - 1];
                    if (runSize > wrapped.Height) wrapped.Height = runSize;
                }
                Add(glyph, penX, runSize, run.Bold, runColor);
                penX += advance;
                _lines[LineCount - 1].Width = penX;
            }
        }
        if (LineCount == 0) NewLine();
        Finish(size, alignWidth, horizontal, lineSpacing);
    }

    private void NewLine()
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = default;
        _lineStart = GlyphCount;
    }

    /// <summary>Moves the glyphs from <paramref name="first"/> on to a new line, starting at its left edge.</summary>
    private void WrapAt(int first, float shift)
    {
        int from = LineCount - 1;
        float width = 0f;
        for (int i = _lineStart; i < first; i++) width = MathF.Max(width, _glyphs[i].X + _fonts.Advance(_glyphs[i].Bold, _glyphs[i].Index) * _glyphs[i].Size);
        _lines[from].Width = width;
        float height = 0f;
        for (int i = _lineStart; i < first; i++) height = MathF.Max(height, _glyphs[i].Size);
        if (height > 0f) _lines[from].Height = height;
        NewLine();
        _lineStart = first;
        for (int i = first; i < GlyphCount; i++)
        {
            _glyphs[i].X -= shift;
            _glyphs[i].Line = LineCount - 1;
            if (_glyphs[i].Size > _lines[LineCount - 1].Height) _lines[LineCount - 1].Height = _glyphs[i].Size;
        }
    }

    private void Add(int glyph, float x, float size, bool bold, Color color)
    {
        if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[GlyphCount++] = new Glyph { Index = glyph, X = x, Line = LineCount - 1, Size = size, Bold = bold, Color = color };
    }

    private void Finish(float size, float alignWidth, float horizontal, float lineSpacing)
    {
        float top = 0f;
        float width = 0f;
        for (int i = 0; i < LineCount; i++)
        {
            ref var line = ref _lines[i];
            if (line.Height <= 0f) line.Height = size;
            line.Top = top;
            line.Baseline = top + line.Height * _fonts.AscentRatio;
            top += line.Height * (i == LineCount - 1 ? 1f : lineSpacing);
            width = MathF.Max(width, line.Width);
        }
        Width = width;
        Height = top;
        float within = alignWidth > 0f ? alignWidth : width;
        for (int i = 0; i < LineCount; i++) _lines[i].Offset = (within - _lines[i].Width) * horizontal;
    }
}
