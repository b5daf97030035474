using CoinTower.Engine.Events;

namespace CoinTower.Game.Data;

/// <summary>
/// The sound switch of the settings screen: a <see cref="SettingSwitch"/> whose clicks also go out through the
/// static <see cref="SoundsEnabledStateChangedEvent"/>. The sound manager gives it the stored setting before its start and stores every change.
/// </summary>
public class SoundsToggle : SettingSwitch
{
    /// <summary>Raised on every click of any sound switch with the new state.</summary>
    public static StaticEvent<bool> SoundsEnabledStateChangedEvent { get; } = new();

    protected override void Announce(bool value) => SoundsEnabledStateChangedEvent.Raise(value);
}
