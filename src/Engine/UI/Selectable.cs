using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// Base of the elements the player operates: <see cref="Button"/>, <see cref="Slider"/> and
/// <see cref="Toggle"/>. It tints its <see cref="TargetGraphic"/> by state (hovered, pressed, disabled),
/// fading over <see cref="FadeDuration"/> seconds of real time, and shrinks slightly while pressed. It reacts
/// to the pointer only while <see cref="IsInteractable"/>: its own flag and every canvas group above it.
/// </summary>
public abstract class Selectable : Behaviour
{
    [Authored] private bool _interactable = true;
    [Authored] private Graphic? _targetGraphic;
    [Authored] private Color _normalColor = Color.White;
    [Authored] private Color _highlightedColor = new(0.95f, 0.95f, 0.95f);
    [Authored] private Color _pressedColor = new(0.8f, 0.8f, 0.8f);
    [Authored] private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [Authored] private float _fadeDuration = 0.1f;
    [Authored] private float _pressedScale = 0.95f;
    [Authored] private bool _focusable = true;

    private Color _tint = Color.White;
    private float _scale = 1f;
    private bool _stateApplied;

    /// <summary>The selectable's own flag; see <see cref="IsInteractable"/> for the effective one.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether keys and pad can move the focus onto it (a hidden tap target is left out); the pointer ignores this.</summary>
    public bool Focusable
    {
        get => _focusable;
        set => _focusable = value;
    }

    /// <summary>The graphic that shows the state tint; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Color NormalColor { get => _normalColor; set => _normalColor = value; }
    public Color HighlightedColor { get => _highlightedColor; set => _highlightedColor = value; }
    public Color PressedColor { get => _pressedColor; set => _pressedColor = value; }
    public Color DisabledColor { get => _disabledColor; set => _disabledColor = value; }

    /// <summary>Seconds (real time) a tint change takes.</summary>
    public float FadeDuration { get => _fadeDuration; set => _fadeDuration = MathF.Max(0f, value); }

    /// <summary>Scale the element is drawn at while pressed (1 for no change); the layout is not affected.</summary>
    public float PressedScale { get => _pressedScale; set => _pressedScale = value; }

    /// <summary>The state shown now.</summary>
    public SelectionState State { get; private set; }

    /// <summary>The drawn scale of the element and its children this frame (1 unless pressed).</summary>
    public float VisualScale => _scale;

    /// <summary>True when this selectable and every canvas group above it let the player operate it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Sets the state the dispatcher worked out this frame and moves the tint toward it.</summary>
    internal void ApplyState(SelectionState state, float realDelta)
    {
        bool first = !_stateApplied;
        _stateApplied = true;
        State = state;
        var target = state switch
        {
            SelectionState.Highlighted => _highlightedColor,
            SelectionState.Pressed => _pressedColor,
            SelectionState.Disabled => _disabledColor,
            _ => _normalColor,
        };
        float targetScale = state == SelectionState.Pressed ? _pressedScale : 1f;
        if (first || _fadeDuration <= 0f)
        {
            _tint = target;
            _scale = targetScale;
        }
        else
        {
            float t = MathUtil.Clamp01(realDelta / _fadeDuration);
            _tint = Color.Lerp(_tint, target, t);
            _scale += (targetScale - _scale) * t;
        }
        if (TargetGraphic is { } graphic) graphic.Tint = _tint;
        OnStateApplied(state);
    }

    /// <summary>For subclasses that show their state in other ways.</summary>
    protected virtual void OnStateApplied(SelectionState state)
    {
    }

    /// <summary>The point the pressed shrink is centred on, in screen pixels.</summary>
    internal Vector2 ScaleCentre()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null) return new Vector2(Transform.Position.X, Transform.Position.Y);
        var centre = Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }
}
