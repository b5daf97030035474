using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// The box of a UI element, laid out inside its parent's box. Anchors (0..1 of the parent's box, min and
/// max corner) say where the element hangs; <see cref="SizeDelta"/> is the size added to the span between the
/// anchors (the whole size when both anchors coincide); <see cref="Pivot"/> (0..1 of the own box) is the
/// point that <see cref="AnchoredPosition"/> places, relative to the anchor point, and the point the element
/// scales and turns about. Sizes and positions are canvas units (the canvas's reference pixels), origin at
/// the bottom-left like the pointer; the canvas scales them to screen pixels, so an element's world position
/// (<see cref="Transform.Position"/>) is its pivot in screen pixels from the bottom-left.
/// The layout writes the object's local position; moving the transform directly moves the anchored position
/// with it.
/// </summary>
public sealed class RectTransform : Component
{
    [Authored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 _sizeDelta = new(100f, 100f);
    [Authored] private Vector2 _anchoredPosition;

    // Where the layout last put the transform: a transform found elsewhere was moved by code. Authored, so a
    // clone placed by code before its first layout keeps its place too.
    [Authored] private Vector2 _writtenLocal;

    private bool _laidOut;
    private bool _isRoot;
    private Vector2 _size;

    /// <summary>Lower-left anchor as a fraction of the parent's box.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Relayout(); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's box.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Relayout(); }
    }

    /// <summary>The own box's reference point, as a fraction of its size; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Relayout(); }
    }

    /// <summary>Size in canvas units added to the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Relayout(); }
    }

    /// <summary>Pivot's offset in canvas units from the anchor point (the pivot's spot between the anchors).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            if (MovedSinceLayout()) Relayout();
            return _anchoredPosition;
        }
        set
        {
            if (MovedSinceLayout()) Relayout();
            _anchoredPosition = value;
            Relayout();
        }
    }

    /// <summary>Sets both anchors to one point: the element keeps its own size whatever the parent's.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        Relayout();
    }

    /// <summary>Anchors at the parent's corners with no size delta: the element fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The element's size in canvas units, as of the latest layout (computed now if never laid out).</summary>
    public Vector2 Size
    {
        get
        {
            if (!_laidOut) Relayout();
            return _size;
        }
    }

    /// <summary>
    /// The own box in local canvas units relative to the pivot: x min, y min, width, height. Its centre,
    /// converted with <see cref="Transform.TransformPoint"/>, is the box's centre in screen pixels.
    /// </summary>
    public UIRect Rect
    {
        get
        {
            var size = Size;
            return new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The nearest rect transform above this one, or null at the top of a canvas.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>True when the screen point (pixels from the bottom-left) falls inside the box as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Makes a UI object with a rect transform under <paramref name="parent"/> (a template stays a template).</summary>
    public static RectTransform Create(string name, RectTransform? parent)
    {
        var go = parent is not null && parent.GameObject.Scene is null ? GameObject.CreateTemplate(name) : new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        return rect;
    }

    /// <summary>The box of a canvas root: set by its canvas from the screen; the canvas places the object itself.</summary>
    internal void SetRootBox(Vector2 size)
    {
        _isRoot = true;
        _size = size;
        _laidOut = true;
    }

    /// <summary>
    /// Places this element in <paramref name="parent"/>'s box (or, with no parent box, at its anchored
    /// position with its size delta as its size). The parent must be laid out already. If something moved the
    /// transform since the layout last wrote it (a flying icon, a bubble placed at a screen point, a change
    /// of parent), the anchored position follows, so the element stays where it was put.
    /// </summary>
    internal void Layout(RectTransform? parent)
    {
        if (_isRoot) return;
        Vector2 anchorPoint;
        if (parent is null)
        {
            _size = _sizeDelta;
            anchorPoint = Vector2.Zero;
        }
        else
        {
            var parentRect = parent.Rect;
            var min = new Vector2(parentRect.X, parentRect.Y);
            var parentSize = new Vector2(parentRect.Width, parentRect.Height);
            var anchorMin = min + parentSize * _anchorMin;
            var anchorMax = min + parentSize * _anchorMax;
            var span = anchorMax - anchorMin;
            _size = span + _sizeDelta;
            anchorPoint = anchorMin + span * _pivot;
        }
        var current = Transform.LocalPosition;
        if (current.X != _writtenLocal.X || current.Y != _writtenLocal.Y)
            _anchoredPosition = new Vector2(current.X, current.Y) - anchorPoint;
        _laidOut = true;
        var local = anchorPoint + _anchoredPosition;
        if (current.X != local.X || current.Y != local.Y) Transform.LocalPosition = new Vector3(local, current.Z);
        _writtenLocal = local;
    }

    private bool MovedSinceLayout()
    {
        if (_isRoot || !IsAttached) return false;
        var current = Transform.LocalPosition;
        return current.X != _writtenLocal.X || current.Y != _writtenLocal.Y;
    }

    private void Relayout()
    {
        if (!IsAttached) return;
        if (_isRoot)
        {
            GameObject.GetComponent<Canvas>()?.LayoutRoot();
            return;
        }
        Layout(ParentRect);
    }
}
