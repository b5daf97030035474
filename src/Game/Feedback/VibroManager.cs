using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Owns the player's vibration setting, stored as 1 or 0 under "VibroEnabled" (on when absent), keeps the
/// settings screen's <see cref="VibrationToggle"/> in step with it, and plays a haptic only while
/// <see cref="vibrationEnabled"/> is set. The haptics are initialised on creation and released on destroy.
/// </summary>
public class VibroManager : Behaviour
{
    /// <summary>The flag that gates playback: the authored value, replaced on creation by the stored setting when a toggle is assigned.</summary>
    public bool vibrationEnabled = true;

    /// <summary>The settings screen's vibration switch; may be absent.</summary>
    public VibrationToggle? toggle;

    /// <summary>Raised with the value read back after the stored setting changed.</summary>
    public static StaticEvent<bool> VibrationStateChangedEvent { get; } = new();

    /// <summary>
    /// The stored setting: true when "VibroEnabled" is absent, otherwise true exactly when it holds 1.
    /// Writing a different value stores 1 or 0, copies the value read back into <see cref="vibrationEnabled"/>
    /// and raises <see cref="VibrationStateChangedEvent"/>; writing the current value does nothing.
    /// </summary>
    public bool VibrationEnabled
    {
        get => !Settings.HasKey(StringConsts.VibrationEnabledKey) || Settings.GetInt(StringConsts.VibrationEnabledKey) == 1;
        set
        {
            if (value == VibrationEnabled) return;
            Settings.SetInt(StringConsts.VibrationEnabledKey, value ? 1 : 0);
            vibrationEnabled = VibrationEnabled;
            VibrationStateChangedEvent.Raise(vibrationEnabled);
        }
    }

    /// <summary>Plays <paramref name="hapticType"/> (with no fallback to a plain vibration) while vibration is on.</summary>
    public void Vibrate(HapticType hapticType)
    {
        if (vibrationEnabled) Haptics.Play(hapticType, fallbackToVibration: false);
    }

    /// <summary>The authoring hook for a hand edit of <see cref="vibrationEnabled"/>: stores it and shows it on the toggle.</summary>
    public void OnVibrationFlagChanged()
    {
        VibrationEnabled = vibrationEnabled;
        if (toggle is not null) toggle.Enabled = vibrationEnabled;
    }

    /// <summary>Asks the platform for a plain device vibration; nothing in the game calls it.</summary>
    public void AndroidRequirement() => Haptics.Vibrate();

    protected override void Awake()
    {
        if (toggle is not null)
        {
            vibrationEnabled = VibrationEnabled;
            toggle.Enabled = vibrationEnabled;
            toggle.ValueChangedEvent += OnToggleChanged;
        }
        Haptics.InitializeHaptics();
    }

    protected override void OnDestroy()
    {
        if (toggle is not null) toggle.ValueChangedEvent -= OnToggleChanged;
        Haptics.ReleaseHaptics();
    }

    private void OnToggleChanged(bool value) => VibrationEnabled = value;
}
