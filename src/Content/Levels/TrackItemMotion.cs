namespace CoinTower.Content.Levels;

/// <summary>
/// How a placed object moves, for the level check: its cycle in seconds, the band across the track it covers
/// at a moment of the run (metres left and right of its own offset, <see cref="Across"/>), and whether touching
/// it knocks coins off (an obstacle, which must leave the column a way past it) or is a gate.
/// </summary>
public sealed record TrackItemMotion(float Period, Func<float, (float Min, float Max)> Across, bool IsObstacle);
