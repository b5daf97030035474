using CoinTower.Game.Stack;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// What a pick-up, a gate panel or an obstacle will do to the column's count, worked out ahead without
/// touching the game. It counts with the coin stack's own arithmetic (<see cref="Operation.Apply"/> and
/// <see cref="Operation.TakeOff"/>), so the route it plans can never expect a count the stack would not
/// reach. A count of 0 or less is an emptied column: the run is over.
/// </summary>
public static class CountForecast
{
    /// <summary>The count after an operation of <paramref name="type"/> on <paramref name="count"/> coins.</summary>
    public static int Apply(MathOperation type, int toAdd, float factor, int count)
        => Operation.Apply(type, toAdd, factor, count);

    /// <summary>The count after <paramref name="operation"/> (a pick-up or a gate panel).</summary>
    public static int Apply(Operation operation, int count)
        => Operation.Apply(operation.type, operation.toAdd, operation.toMultiplyBy, count);

    /// <summary>The count after an obstacle that knocks off <paramref name="coins"/> coins; never below 0.</summary>
    public static int KnockOff(int coins, int count) => Operation.TakeOff(count, coins);
}
