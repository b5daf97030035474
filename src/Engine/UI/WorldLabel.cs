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
    [Authored] private TextContent _content = new(1f);
    [Authored] private bool _faceCamera;

    /// <summary>The text and how its lines are set, the model this label shares with the other kind.</summary>
    public TextContent Content => _content;

    public string Text
    {
        get => _content.Text;
        set => _content.Text = value;
    }

    /// <summary>Line height in world units (local units of the object).</summary>
    public float Size
    {
        get => _content.LineHeight;
        set => _content.LineHeight = value;
    }

    /// <summary>Which point of the text block sits on the object's origin.</summary>
    public TextAlignment Alignment
    {
        get => _content.Alignment;
        set => _content.Alignment = value;
    }

    /// <summary>Turn toward the camera when drawn (a billboard) instead of keeping the object's rotation.</summary>
    public bool FaceCamera
    {
        get => _faceCamera;
        set => _faceCamera = value;
    }

    public bool Bold
    {
        get => _content.Bold;
        set => _content.Bold = value;
    }

    public bool RichText
    {
        get => _content.RichText;
        set => _content.RichText = value;
    }

    public float LineSpacing
    {
        get => _content.LineSpacing;
        set => _content.LineSpacing = value;
    }

    public bool IsWorldSpace => true;

    /// <summary>The current text in styled runs; parsed again only when the text or its options changed.</summary>
    public RichText Runs => _content.Runs;

    /// <summary>The world point the text block is aligned on.</summary>
    public Vector3 Anchor => Transform.Position;

    // A clone (a stair's label, placed with its level) gets its runs here, not in the frame it first comes into view.
    protected override void Awake() => _ = _content.Runs;

    protected override void OnEnable() => GameObject.Scene?.Registry<WorldLabel>().Add(this);

    protected override void OnDisable() => GameObject.Scene?.Registry<WorldLabel>().Remove(this);
}
