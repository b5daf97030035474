using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// A screen-space canvas drawn over the 3D scene. Its elements are authored in canvas units against
/// <see cref="ReferenceResolution"/> (1080 x 1920 by default); the canvas scales them to the screen by
/// matching the height (or the width, or a blend, by <see cref="MatchWidthOrHeight"/>), so a portrait layout
/// keeps its proportions on any window. The canvas object's world position is the screen centre and its scale
/// the scale factor, so every element's world position is in screen pixels from the bottom-left corner.
/// Canvases draw in ascending <see cref="SortOrder"/> (later on top); within one, later siblings draw on top.
/// A canvas inside another canvas is only a group of elements of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Authored] private Vector2 _referenceResolution = new(1080f, 1920f);
    [Authored] private float _matchWidthOrHeight = 1f;
    [Authored] private int _sortOrder;

    private RectTransform? _rect;

    /// <summary>The screen size in canvas units the layout is authored for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 scales by the width, 1 (the default) by the height, between them a blend in log space.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = MathUtil.Clamp01(value);
    }

    /// <summary>Draw order among canvases: higher draws later, on top, and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>The canvas's own box: the whole screen, in canvas units.</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas encloses this one, so it lays out and draws on its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || _referenceResolution.X <= 0f || _referenceResolution.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(width / _referenceResolution.X);
        float logHeight = MathF.Log2(height / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    /// <summary>Creates a canvas object at the top of the current scene.</summary>
    public static Canvas Create(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => GameObject.Scene?.Registry<Canvas>().Add(this);

    protected override void OnDisable() => GameObject.Scene?.Registry<Canvas>().Remove(this);

    /// <summary>Fits the canvas object to the screen: centre, scale factor, no turn.</summary>
    internal void LayoutRoot()
    {
        int width = Screen.Width;
        int height = Screen.Height;
        float scale = ScaleFor(width, height);
        var rect = RectTransform;
        rect.SetRootBox(new Vector2(width / scale, height / scale));
        var transform = Transform;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (transform.Parent is null)
        {
            if (transform.LocalPosition != centre || transform.LocalRotation != Quaternion.Identity)
                transform.SetLocalPositionAndRotation(centre, Quaternion.Identity);
            var localScale = new Vector3(scale, scale, 1f);
            if (transform.LocalScale != localScale) transform.LocalScale = localScale;
        }
        else
        {
            // Parented under a scene object (a manager, say): undo the parent's placement.
            transform.SetPositionAndRotation(centre, Quaternion.Identity);
            var parentScale = transform.Parent.LossyScale;
            transform.LocalScale = new Vector3(Safe(scale, parentScale.X), Safe(scale, parentScale.Y), Safe(1f, parentScale.Z));
        }
    }

    private static float Safe(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
