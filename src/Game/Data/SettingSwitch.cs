using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Data;

/// <summary>
/// An on/off switch of the settings screen, on a UI button: each click flips it, shows the on look or the off
/// look, and announces the new state through <see cref="ValueChangedEvent"/> and the kind's static event
/// (<see cref="Announce"/>).
/// </summary>
public abstract class SettingSwitch : Behaviour
{
    /// <summary>Shown while the switch is on.</summary>
    public GameObject? enabledState;

    /// <summary>Shown while the switch is off.</summary>
    public GameObject? disabledState;

#pragma warning disable IDE1006 // The switch's state keeps the name the settings data and the managers use.
    /// <summary>The switch's state; its authored value is the state at start.</summary>
    public bool enabled = true;
#pragma warning restore IDE1006

    /// <summary>Raised on every click with the new state.</summary>
    public event Action<bool> ValueChangedEvent = Nothing;

    /// <summary>
    /// The switch's state (not the component's enabled flag, which this hides: reach that through
    /// <see cref="Behaviour.Enabled"/> on a <see cref="Behaviour"/> reference). Writing it redraws the looks
    /// and announces nothing.
    /// </summary>
    public new bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            Refresh();
        }
    }

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        Refresh();
    }

    /// <summary>A click: flip, redraw, announce on the instance, then on the static event.</summary>
    public void OnClick()
    {
        enabled = !enabled;
        Refresh();
        ValueChangedEvent(enabled);
        Announce(enabled);
    }

    /// <summary>Raises the static event of this kind of switch.</summary>
    protected abstract void Announce(bool value);

    private void Refresh()
    {
        if (enabledState is { IsDestroyed: false } on) on.SetActive(enabled);
        if (disabledState is { IsDestroyed: false } off) off.SetActive(!enabled);
    }

    private static void Nothing(bool value)
    {
    }
}
