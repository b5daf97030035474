using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// An on/off switch: each click flips <see cref="IsOn"/>, shows or hides <see cref="Checkmark"/>'s object and
/// announces the new value. Setting <see cref="IsOn"/> from code announces it too; use
/// <see cref="SetIsOnWithoutNotify"/> to change it quietly.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool _isOn = true;
    [Authored] private GameObject? _checkmark;
    [Authored] private CallbackList _onValueChanged = new();

    /// <summary>Raised with the new value after every change; runtime subscribers only.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(_isOn);
            _onValueChanged.Invoke();
        }
    }

    /// <summary>The object shown while the toggle is on.</summary>
    public GameObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            Refresh();
        }
    }

    /// <summary>Authored calls run after every change (read <see cref="IsOn"/> for the value).</summary>
    public CallbackList OnValueChanged => _onValueChanged;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (_checkmark is { IsDestroyed: false } mark && mark.ActiveSelf != _isOn) mark.SetActive(_isOn);
    }
}
