using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// What a label of either kind shows and how its lines are set: the text with its rich-text tags, the line
/// height, the alignment, the spacing of lines, the bold face and whether tags are read. <see cref="Label"/>
/// and <see cref="WorldLabel"/> each hold one as an authored field, so cloning a label from a template copies
/// it (the parsed runs are not copied: a clone makes its own when it wakes, or the first time they are read).
/// </summary>
public sealed class TextContent
{
    private string _text = string.Empty;
    private float _lineHeight;
    private TextAlignment _alignment = TextAlignment.Center;
    private float _lineSpacing = 1f;
    private bool _bold;
    private bool _richText = true;
    // Made with the content, so a label first drawn in the middle of play (a HUD number shown when the run starts)
    // allocates nothing then; a clone's is made the first time it is read.
    [Runtime] private RichText? _runs = new();

    /// <summary>Content with lines <paramref name="lineHeight"/> high, in the label's own units.</summary>
    public TextContent(float lineHeight) => LineHeight = lineHeight;

    /// <summary>The text with its rich-text tags; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Line height in the label's units (canvas units on a canvas, world units in the scene), never below 0.</summary>
    public float LineHeight
    {
        get => _lineHeight;
        set => _lineHeight = MathF.Max(0f, value);
    }

    /// <summary>Where the text sits: in the element's box on a canvas, on the object's origin in the scene.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Distance between lines as a multiple of their height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    /// <summary>The whole text in the bold face.</summary>
    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    /// <summary>Whether tags are read (on) or shown as written (off).</summary>
    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    /// <summary>The current text in styled runs; parsed again only when the text or its options changed.</summary>
    public RichText Runs
    {
        get
        {
            _runs ??= new RichText();
            _runs.Update(_text, _richText, _bold);
            return _runs;
        }
    }
}
