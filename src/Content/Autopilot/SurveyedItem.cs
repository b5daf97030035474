using CoinTower.Game.Stack;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// One thing on the track as the autopilot sees it ahead: the stretch of the track (metres of the player's
/// distance travelled) and the band across it (metres of the player's sideways offset, positive to the right)
/// in which the player touches it, and what touching it does to the column's count. The bands already allow
/// for the player's own size: a pick-up's for the runner's body, an obstacle's for the coin column.
/// </summary>
public readonly record struct SurveyedItem(
    string Name,
    float AlongMin,
    float AlongMax,
    float SideMin,
    float SideMax,
    bool IsObstacle,
    MathOperation Type,
    int Amount,
    float Factor,
    float Bottom)
{
    /// <summary>A pick-up or gate panel that adds <paramref name="amount"/> (negative: takes) coins.</summary>
    public static SurveyedItem Adds(int amount, float alongMin, float alongMax, float sideMin, float sideMax, string name = "Add")
        => new(name, alongMin, alongMax, sideMin, sideMax, false, MathOperation.Add, amount, 1f, 0f);

    /// <summary>A pick-up or gate panel that multiplies the count by <paramref name="factor"/>.</summary>
    public static SurveyedItem Multiplies(float factor, float alongMin, float alongMax, float sideMin, float sideMax, string name = "Multiply")
        => new(name, alongMin, alongMax, sideMin, sideMax, false, MathOperation.Multiply, 0, factor, 0f);

    /// <summary>An obstacle that knocks off <paramref name="coins"/> coins, its underside <paramref name="bottom"/> metres above the road.</summary>
    public static SurveyedItem Obstacle(int coins, float alongMin, float alongMax, float sideMin, float sideMax, float bottom = 0f, string name = "Obstacle")
        => new(name, alongMin, alongMax, sideMin, sideMax, true, MathOperation.Add, coins, 1f, bottom);

    /// <summary>The middle of the stretch, which orders the things of one row.</summary>
    public float AlongCentre => (AlongMin + AlongMax) * 0.5f;

    /// <summary>
    /// The count after the player touches this with <paramref name="count"/> coins; 0 means the column is
    /// empty and the run is over. A column whose top coin stays below an obstacle's underside runs under it.
    /// </summary>
    public int Apply(int count)
    {
        if (!IsObstacle) return CountForecast.Apply(Type, Amount, Factor, count);
        float columnTop = (count - 0.5f) * CoinStack_Jellified.coinThickness;
        return columnTop < Bottom ? count : CountForecast.KnockOff(Amount, count);
    }
}
