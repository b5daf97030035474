using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.UI;

/// <summary>
/// The main menu screen. For now it carries only its button's announcement, which the state machine
/// answers; the screen itself (layout, fades, the button) is built on the screen framework.
/// </summary>
public class MainMenuUI : Behaviour
{
    /// <summary>Raised when the settings button is clicked; created empty, so raised only when somebody listens.</summary>
    public static event Action? SettingsButtonClickedEvent;

    /// <summary>Announces a click on the settings button.</summary>
    internal static void RaiseSettingsButtonClicked() => SettingsButtonClickedEvent?.Invoke();

    [ResetOnNewSession]
    private static void ResetEvents() => SettingsButtonClickedEvent = null;
}
