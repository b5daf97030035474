using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.Stack;

/// <summary>
/// Decides when the run is over. For now it carries only the death announcement, which the state machine
/// turns into a completed level (on the stairs) or a failed one (before the finish).
/// </summary>
public class PlayerLoseCondition : Behaviour
{
    /// <summary>Raised once per death of the player; starts holding a callback that does nothing.</summary>
    public static event Action PlayerDiedEvent = Nothing;

    /// <summary>Announces the player's death.</summary>
    internal static void RaisePlayerDied() => PlayerDiedEvent();

    private static void Nothing()
    {
    }

    [ResetOnNewSession]
    private static void ResetEvents() => PlayerDiedEvent = Nothing;
}
