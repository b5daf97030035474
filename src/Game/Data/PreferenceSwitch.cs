namespace CoinTower.Game.Data;

/// <summary>
/// An on/off switch of the settings screen whose owner listens on the instance (<see cref="SettingSwitch.ValueChangedEvent"/>):
/// reduced motion, full screen and the frame-rate readout. It announces nothing game-wide.
/// </summary>
public class PreferenceSwitch : SettingSwitch
{
    protected override void Announce(bool value)
    {
    }
}
