using CoinTower.Engine.Session;

namespace CoinTower.Game.Data;

/// <summary>
/// The sound switch of the settings screen: a <see cref="SettingSwitch"/> whose clicks also go out through the
/// static <see cref="SoundsEnabledStateChangedEvent"/>. The sound manager gives it the stored setting before its start and stores every change.
/// </summary>
public class SoundsToggle : SettingSwitch
{
    /// <summary>Raised on every click of any sound switch with the new state. Starts holding a callback that does nothing.</summary>
    public static event Action<bool> SoundsEnabledStateChangedEvent = Nothing;

    protected override void Announce(bool value) => SoundsEnabledStateChangedEvent(value);

    private static void Nothing(bool value)
    {
    }

    [ResetOnNewSession]
    private static void ResetEvents() => SoundsEnabledStateChangedEvent = Nothing;
}
