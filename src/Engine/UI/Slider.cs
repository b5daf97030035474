using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Pressing or
/// dragging on it sets the value from the pointer's position across its box; with <see cref="WholeNumbers"/>
/// the value snaps to whole numbers. The value shows as <see cref="Fill"/>'s fill amount and as
/// <see cref="Handle"/>'s anchors. Every change of the value is announced through <see cref="ValueChanged"/>
/// and <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> changes it quietly.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    [Authored] private float _minValue;
    [Authored] private float _maxValue = 1f;
    [Authored] private bool _wholeNumbers;
    [Authored] private float _value;
    [Authored] private Image? _fill;
    [Authored] private RectTransform? _handle;
    [Authored] private CallbackList _onValueChanged = new();

    /// <summary>Raised with the new value after every change; runtime subscribers only.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; SetValueWithoutNotify(_value); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; SetValueWithoutNotify(_value); }
    }

    /// <summary>Values are whole numbers (rounded to the nearest, halves to even).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; SetValueWithoutNotify(_value); }
    }

    /// <summary>The value, kept between the ends (and whole when asked); setting it announces a change.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value == before) return;
            ValueChanged?.Invoke(_value);
            _onValueChanged.Invoke();
        }
    }

    /// <summary>Where the value lies between the ends, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathUtil.LerpUnclamped(_minValue, _maxValue, MathUtil.Clamp01(value));
    }

    /// <summary>The image whose fill amount shows the value.</summary>
    public Image? Fill
    {
        get => _fill;
        set { _fill = value; Refresh(); }
    }

    /// <summary>The knob, placed by its anchors at the value across the slider.</summary>
    public RectTransform? Handle
    {
        get => _handle;
        set { _handle = value; Refresh(); }
    }

    /// <summary>Authored calls run after every change (read <see cref="Value"/> for the value).</summary>
    public CallbackList OnValueChanged => _onValueChanged;

    public void SetValueWithoutNotify(float value)
    {
        float low = MathF.Min(_minValue, _maxValue);
        float high = MathF.Max(_minValue, _maxValue);
        if (float.IsNaN(value)) value = low;
        value = Math.Clamp(value, low, high);
        if (_wholeNumbers) value = MathF.Round(value, MidpointRounding.ToEven);
        _value = value;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected override void OnEnable() => Refresh();

    private void SetFromPointer(Vector2 screenPoint)
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        var box = rect.Rect;
        if (box.Width <= 0f) return;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        NormalizedValue = (local.X - box.X) / box.Width;
    }

    private void Refresh()
    {
        float t = NormalizedValue;
        if (_fill is { IsDestroyed: false } fill) fill.FillAmount = t;
        if (_handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
