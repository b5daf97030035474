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
    [Authored] private string _text = string.Empty;
    [Authored] private float _fontSize = 48f;
    [Authored] private TextAlignment _alignment = TextAlignment.Center;
    [Authored] private bool _wrap = true;
    [Authored] private float _lineSpacing = 1f;
    [Authored] private bool _bold;
    [Authored] private bool _richText = true;

    private readonly RichText _runs = new();

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(0f, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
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
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    /// <summary>The whole label in the bold face.</summary>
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

    public bool IsWorldSpace => false;

    /// <summary>The current text in styled runs; parsed again only when the text or its options changed.</summary>
    public RichText Runs
    {
        get
        {
            _runs.Update(_text, _richText, _bold);
            return _runs;
        }
    }
}
