using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Text on a canvas, laid out in its element's box with the rich-text tags of <see cref="RichText"/>.
/// <see cref="FontSize"/> is the height of a line in canvas units; lines wrap at word breaks to the box's
/// width when <see cref="Wrap"/> is set, and sit in the box by <see cref="Alignment"/>. An outline and a drop
/// shadow are optional. By default a label does not catch the pointer, so it never hides the button it sits on.
/// </summary>
public sealed class Label : Graphic, ITextLabel
{
    [Authored] private TextContent _content = new(48f);
    [Authored] private bool _wrap = true;

    public Label() => RaycastTarget = false;

    // A clone (a pooled bubble) gets its runs here, not in the frame it is first drawn.
    protected override void Awake()
    {
        base.Awake();
        _ = _content.Runs;
    }

    /// <summary>The text and how its lines are set, the model this label shares with the other kind.</summary>
    public TextContent Content => _content;

    public string Text
    {
        get => _content.Text;
        set => _content.Text = value;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _content.LineHeight;
        set => _content.LineHeight = value;
    }

    public TextAlignment Alignment
    {
        get => _content.Alignment;
        set => _content.Alignment = value;
    }

    /// <summary>Break lines at spaces so they fit the box's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    /// <summary>Distance between lines as a multiple of their height.</summary>
    public float LineSpacing
    {
        get => _content.LineSpacing;
        set => _content.LineSpacing = value;
    }

    /// <summary>The whole label in the bold face.</summary>
    public bool Bold
    {
        get => _content.Bold;
        set => _content.Bold = value;
    }

    /// <summary>Whether tags are read (on) or shown as written (off).</summary>
    public bool RichText
    {
        get => _content.RichText;
        set => _content.RichText = value;
    }

    public bool IsWorldSpace => false;

    /// <summary>The current text in styled runs; parsed again only when the text or its options changed.</summary>
    public RichText Runs => _content.Runs;
}
