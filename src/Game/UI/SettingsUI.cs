using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.UI;

/// <summary>
/// The settings screen. For now it carries only its close button's announcement, which the state machine
/// answers; the screen itself is built on the screen framework.
/// </summary>
public class SettingsUI : Behaviour
{
    /// <summary>Raised when the close button is clicked; created empty, so raised only when somebody listens.</summary>
    public static event Action? CloseSettingsButtonClickedEvent;

    /// <summary>Announces a click on the close button.</summary>
    internal static void RaiseCloseSettingsButtonClicked() => CloseSettingsButtonClickedEvent?.Invoke();

    [ResetOnNewSession]
    private static void ResetEvents() => CloseSettingsButtonClickedEvent = null;
}
