using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.UI;

/// <summary>
/// Delivers this frame's pointer to the canvas, in frame step 4 (after physics, before the frame ticks).
/// The topmost graphic under the pointer is hit (see <see cref="CanvasTree.HitTest"/>); its object, or the
/// nearest object above it with a handler, is told. A press tells its <see cref="IPointerDownHandler"/>;
/// movement while held tells the pressed object's <see cref="IDragHandler"/>; the release tells its
/// <see cref="IPointerUpHandler"/> and, when the release lands on the same click handler as the press,
/// its <see cref="IPointerClickHandler"/>: a click. A tap shorter than a frame is a press and a release in
/// the same frame and clicks too. Handlers are enabled components; an exception in one is logged like any
/// callback's. Buttons, sliders and toggles get their hover and press looks here. Keys and pad move a focus
/// between them (UIInputDispatcher.Focus.cs).
/// </summary>
public sealed partial class UIInputDispatcher
{
    private readonly Scene _scene;
    private readonly PointerEventData _data = new();
    private Graphic? _pressGraphic;
    private Component? _downHandler;
    private Component? _upHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;
    private Selectable? _pressedSelectable;
    private bool _pressing;
    private Vector2 _lastDragPosition;

    internal UIInputDispatcher(Scene scene)
    {
        _scene = scene;
        Tree = new CanvasTree(scene);
    }

    internal Scene Scene => _scene;

    /// <summary>The laid-out canvases in draw order; the desktop draws from it.</summary>
    public CanvasTree Tree { get; }

    /// <summary>The topmost graphic under the pointer at the last dispatch, or null.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>True when the pointer was over an element that catches it at the last dispatch.</summary>
    public bool PointerOverUI => Hovered is not null;

    /// <summary>True while a press that began on an element that catches the pointer is held.</summary>
    public bool PressOnUI => _pressing && _pressGraphic is not null;

    internal PointerEventData EventData => _data;

    internal void Dispatch()
    {
        Tree.Refresh();
        bool hasPointer = Pointer.Source is not null;
        var position = Pointer.Position;
        var hovered = hasPointer ? Tree.HitTest(position) : null;
        Hovered = hovered;
        _data.Position = position;
        _data.Hovered = hovered;

        NoteFocusAgainstPointer(hasPointer, position);
        if (hasPointer && Pointer.Pressed)
        {
            _pressing = true;
            _pressGraphic = hovered;
            _data.PressPosition = position;
            _data.PressTarget = hovered;
            _downHandler = FindHandler<IPointerDownHandler>(hovered);
            _upHandler = FindHandler<IPointerUpHandler>(hovered);
            _clickHandler = FindHandler<IPointerClickHandler>(hovered);
            _dragHandler = FindHandler<IDragHandler>(hovered);
            _pressedSelectable = FindHandler<Selectable>(hovered) as Selectable;
            _lastDragPosition = position;
            if (Alive(_downHandler)) _scene.Guard(_downHandler!, static c => ((IPointerDownHandler)c).OnPointerDown(c.GameObject.Scene!.UI.EventData));
        }
        else if (_pressing && Pointer.Held && position != _lastDragPosition)
        {
            _lastDragPosition = position;
            if (Alive(_dragHandler)) _scene.Guard(_dragHandler!, static c => ((IDragHandler)c).OnDrag(c.GameObject.Scene!.UI.EventData));
        }

        if (_pressing && (Pointer.Released || !hasPointer))
        {
            if (Alive(_upHandler)) _scene.Guard(_upHandler!, static c => ((IPointerUpHandler)c).OnPointerUp(c.GameObject.Scene!.UI.EventData));
            if (hasPointer && Alive(_clickHandler) && ReferenceEquals(FindHandler<IPointerClickHandler>(Tree.HitTest(position)), _clickHandler))
                _scene.Guard(_clickHandler!, static c => ((IPointerClickHandler)c).OnPointerClick(c.GameObject.Scene!.UI.EventData));
            ClearPress();
        }

        ApplySelectableStates(hovered);
    }

    private void ClearPress()
    {
        _pressing = false;
        _pressGraphic = null;
        _downHandler = _upHandler = _clickHandler = _dragHandler = null;
        _pressedSelectable = null;
    }

    private void ApplySelectableStates(Graphic? hovered)
    {
        var hoveredSelectable = FindHandler<Selectable>(hovered) as Selectable;
        float delta = Time.UnscaledDelta;
        var selectables = Tree.Selectables;
        for (int i = 0; i < selectables.Count; i++)
        {
            var selectable = selectables[i];
            SelectionState state;
            if (!selectable.IsInteractable()) state = SelectionState.Disabled;
            else if (_pressing && ReferenceEquals(selectable, _pressedSelectable))
                state = ReferenceEquals(hoveredSelectable, selectable) ? SelectionState.Pressed : SelectionState.Normal;
            else if (!_pressing && ReferenceEquals(hoveredSelectable, selectable)) state = SelectionState.Highlighted;
            else state = SelectionState.Normal;
            selectable.ApplyState(state, delta);
        }
    }

    private static bool Alive(Component? handler) => handler is { IsDestroyed: false } && handler.GameObject.IsLive
        && (handler is not Behaviour behaviour || behaviour.IsActiveAndEnabled);

    /// <summary>The first enabled component of kind T on the graphic's object or above it, up to its canvas.</summary>
    private static Component? FindHandler<T>(Graphic? graphic) where T : class
    {
        if (graphic is null) return null;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var component = go.GetComponentAt(i);
                if (component is T && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled)) return component;
            }
            if (go.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) break;
        }
        return null;
    }
}
