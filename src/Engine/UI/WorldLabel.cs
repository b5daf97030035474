using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Text placed in the 3D scene, such as a gate's "+5" or a stair's "x3". The text lies in the object's local
/// X-Y plane, centred on the object by <see cref="Alignment"/>, reading left to right along +X with +Y up,
/// for a viewer looking along the object's forward (+Z): a label whose forward points away from the camera
/// reads towards it. With <see cref="FaceCamera"/> set it turns to the camera every frame it is drawn
/// (without changing the transform). <see cref="Size"/> is the line height in world units before the object's
/// scale. Same rich-text tags as the canvas label.
/// </summary>
public sealed class WorldLabel : Drawable, ITextLabel
{
    [Authored] private string _text = string.Empty;
    [Authored] private float _size = 1f;
    [Authored] private TextAlignment _alignment = TextAlignment.Center;
    [Authored] private bool _faceCamera;
    [Authored] private bool _bold;
    [Authored] private bool _richText = true;
    [Authored] private float _lineSpacing = 1f;

    private readonly RichText _runs = new();

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Line height in world units (local units of the object).</summary>
    public float Size
    {
        get => _size;
        set => _size = MathF.Max(0f, value);
    }

    /// <summary>Which point of the text block sits on the object's origin.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Turn toward the camera when drawn (a billboard) instead of keeping the object's rotation.</summary>
    public bool FaceCamera
    {
        get => _faceCamera;
        set => _faceCamera = value;
    }

    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    public bool IsWorldSpace => true;

    /// <summary>The current text in styled runs; parsed again only when the text or its options changed.</summary>
    public RichText Runs
    {
        get
        {
            _runs.Update(_text, _richText, _bold);
            return _runs;
        }
    }

    /// <summary>The world point the text block is aligned on.</summary>
    public Vector3 Anchor => Transform.Position;

    protected override void OnEnable() => GameObject.Scene?.Registry<WorldLabel>().Add(this);

    protected override void OnDisable() => GameObject.Scene?.Registry<WorldLabel>().Remove(this);
}
