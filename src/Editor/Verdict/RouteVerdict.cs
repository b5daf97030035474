using System.Numerics;

namespace CoinTower.Editor.Verdict;

/// <summary>
/// The autopilot's verdict on a level as it was at <see cref="Version"/>: whether its best route keeps a coin to
/// the finish, the coins it brings there, the stair steps those climb, the multiplier and score, the run's time,
/// the route itself (distance along and offset across the track, metres), and what a run that never steers brings.
/// </summary>
public sealed record RouteVerdict(
    int Version,
    bool Winnable,
    int CoinsAtFinish,
    int StepsClimbed,
    int Multiplier,
    long Score,
    float RunSeconds,
    IReadOnlyList<Vector2> Route,
    int StraightCoins,
    float PlanMilliseconds)
{
    /// <summary>True when a run that never steers empties the column before the finish.</summary>
    public bool StraightFails => StraightCoins <= 0;
}
