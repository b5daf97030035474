using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>The top of the finish stairs: the player reaching it ends the climb with coins to spare.</summary>
public class EndOfFinishStairs : Behaviour
{
    /// <summary>Raised when the player reaches the top of the stairs.</summary>
    public static StaticEvent PlayerReachedEvent { get; } = new();

    /// <summary>The entry point the trigger at the top of the stairs calls.</summary>
    public void OnEndReached() => PlayerReachedEvent.Raise();
}
