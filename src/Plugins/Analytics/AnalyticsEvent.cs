namespace CoinTower.Plugins.Analytics;

/// <summary>
/// One report made to the analytics stand-in: a game started (<see cref="LevelComplete"/> and
/// <see cref="Score"/> are null) or a game finished. <see cref="Time"/> is the wall-clock moment, in UTC,
/// at which the report was made.
/// </summary>
public sealed record AnalyticsEvent(string Event, string LevelNumber, bool? LevelComplete, float? Score, DateTimeOffset Time)
{
    /// <summary>The event name of a game-started report.</summary>
    public const string GameStartedName = "game_started";

    /// <summary>The event name of a game-finished report.</summary>
    public const string GameFinishedName = "game_finished";

    /// <summary>True for a game-started report.</summary>
    public bool IsStarted => Event == GameStartedName;

    /// <summary>True for a game-finished report.</summary>
    public bool IsFinished => Event == GameFinishedName;
}
