using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.UI;

/// <summary>
/// The level-failed screen. For now it carries only its retry button's announcement; the screen itself is
/// built on the screen framework.
/// </summary>
public class LevelFailedUI : Behaviour
{
    /// <summary>Raised when the retry button is clicked; the state machine reloads the same level.</summary>
    public static event Action RetryButtonClickedEvent = Nothing;

    /// <summary>Announces a click on the retry button.</summary>
    internal static void RaiseRetryButtonClicked() => RetryButtonClickedEvent();

    private static void Nothing()
    {
    }

    [ResetOnNewSession]
    private static void ResetEvents() => RetryButtonClickedEvent = Nothing;
}
