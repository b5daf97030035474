using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.UI;

/// <summary>
/// The level-complete screen. For now it carries only its next-level button's announcement; the screen
/// itself is built on the screen framework.
/// </summary>
public class LevelCompleteUI : Behaviour
{
    /// <summary>
    /// Raised when the next-level button is clicked. Listeners that subscribed on creation (the coin total,
    /// analytics) run before the state machine, which subscribes at initialisation and starts the next load.
    /// </summary>
    public static event Action NextLevelButtonClickedEvent = Nothing;

    /// <summary>Announces a click on the next-level button.</summary>
    internal static void RaiseNextLevelButtonClicked() => NextLevelButtonClickedEvent();

    private static void Nothing()
    {
    }

    [ResetOnNewSession]
    private static void ResetEvents() => NextLevelButtonClickedEvent = Nothing;
}
