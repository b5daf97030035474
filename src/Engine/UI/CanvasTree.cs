using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// The canvases of a scene, laid out and flattened into draw order: canvases by sort order, and within a
/// canvas parents before children, siblings in order. Rebuilt by <see cref="Refresh"/> (at the UI input step
/// and again before drawing), reusing its lists, so a steady frame allocates nothing.
/// </summary>
public sealed class CanvasTree
{
    private readonly Scene _scene;
    private readonly List<UIElement> _elements = new(128);
    private readonly List<Canvas> _canvases = new(4);
    private readonly List<Selectable> _selectables = new(32);

    internal CanvasTree(Scene scene) => _scene = scene;

    /// <summary>Elements in draw order (the last is on top).</summary>
    public int Count => _elements.Count;

    public UIElement this[int index] => _elements[index];

    /// <summary>The enabled selectables met in the last refresh.</summary>
    internal List<Selectable> Selectables => _selectables;

    /// <summary>Lays out every enabled root canvas for the current screen size and lists its elements.</summary>
    public void Refresh()
    {
        _elements.Clear();
        _selectables.Clear();
        _canvases.Clear();
        var registry = _scene.Registry<Canvas>();
        for (int i = 0; i < registry.Count; i++)
        {
            var canvas = registry[i];
            if (!canvas.IsRoot) continue;
            // Insertion by sort order, ties by place in the hierarchy, so the order never depends on enable order.
            int at = _canvases.Count;
            while (at > 0 && Compare(_canvases[at - 1], canvas) > 0) at--;
            _canvases.Insert(at, canvas);
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.LayoutRoot();
            if (canvas.GameObject.ActiveSelf) Walk(canvas.Transform, null, 1f, true, Matrix4x4.Identity, canvas);
        }
    }

    /// <summary>
    /// The topmost graphic that catches the pointer at a screen point: a raycast target, enabled, inside its
    /// box and not under a canvas group that lets the pointer through. Transparent graphics count.
    /// </summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var element = _elements[i];
            var graphic = element.Graphic;
            if (graphic is null || !element.BlocksRaycasts || !graphic.RaycastTarget || !graphic.IsActiveAndEnabled) continue;
            if (element.Rect.ContainsScreenPoint(screenPoint)) return graphic;
        }
        return null;
    }

    private void Walk(Transform transform, RectTransform? parentRect, float alpha, bool blocks, Matrix4x4 visual, Canvas canvas)
    {
        var go = transform.GameObject;
        // One pass over the object's components with exact type tests, instead of a generic look-up for each
        // kind: the walk runs over every shown element every frame.
        RectTransform? rect = null;
        CanvasGroup? group = null;
        Selectable? selectable = null;
        Graphic? graphic = null;
        for (int c = 0; c < go.ComponentCount; c++)
        {
            var component = go.GetComponentAt(c);
            if (component is RectTransform r) rect ??= r;
            else if (component is CanvasGroup g) group ??= g;
            else if (component is Selectable s) selectable ??= s;
            else if (graphic is null && component is Graphic { IsActiveAndEnabled: true } drawn) graphic = drawn;
        }
        if (rect is not null)
        {
            if (parentRect is not null) rect.Layout(parentRect);
            if (group is not null && group.IsActiveAndEnabled)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = 1f;
                    blocks = true;
                }
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
            if (selectable is not null && selectable.IsActiveAndEnabled)
            {
                _selectables.Add(selectable);
                float scale = selectable.VisualScale;
                if (scale != 1f)
                {
                    var centre = selectable.ScaleCentre();
                    // The inner shrink first, then the ones of the selectables around it.
                    visual = Matrix4x4.CreateScale(scale, scale, 1f, new Vector3(centre, 0f)) * visual;
                }
            }
            _elements.Add(new UIElement(rect, graphic, alpha, blocks, visual, canvas));
            parentRect = rect;
        }
        for (int i = 0; i < transform.ChildCount; i++)
        {
            // Switched-off objects (pooled pieces, hidden screens) are most of the children: passed over here.
            var child = transform.GetChild(i);
            if (child.GameObject.ActiveSelf) Walk(child, parentRect, alpha, blocks, visual, canvas);
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        if (bySort != 0) return bySort;
        return a.Transform.Root.GetSiblingIndex().CompareTo(b.Transform.Root.GetSiblingIndex());
    }
}
