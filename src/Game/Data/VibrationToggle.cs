using CoinTower.Engine.Events;

namespace CoinTower.Game.Data;

/// <summary>
/// The vibration switch of the settings screen: a <see cref="SettingSwitch"/> whose clicks also go out through the
/// static <see cref="VibrationEnabledStateChangedEvent"/>. The vibration manager gives it the stored setting before its start and stores every change.
/// </summary>
public class VibrationToggle : SettingSwitch
{
    /// <summary>Raised on every click of any vibration switch with the new state.</summary>
    public static StaticEvent<bool> VibrationEnabledStateChangedEvent { get; } = new();

    protected override void Announce(bool value) => VibrationEnabledStateChangedEvent.Raise(value);
}
