using System.Text.Json;
using System.Text.Json.Serialization;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// One level of an autopilot run as the headless report prints it, one JSON object per line:
/// <c>{"levelIndex", "levelName", "outcome": "complete"|"failed"|"stuck", "atFinish", "stairsClimbed", "multiplier",
/// "score", "total", "frames", "simSeconds"}</c>. The level index is the player's level counter (it keeps
/// growing past the last file), the name is the level's entry in the level list, and total is the coin total
/// stored when the level was left. A failed level carried nothing over the finish: its coins, stairs,
/// multiplier and score are 0. Frames and seconds run from the level's load to the tap that left it. A stuck
/// level never ended within the run's frame budget: its line is the run's last, with the frames it ran and the
/// same zeros as a failed one.
/// </summary>
public sealed partial record LevelReportLine(
    int LevelIndex,
    string LevelName,
    string Outcome,
    int AtFinish,
    int StairsClimbed,
    int Multiplier,
    int Score,
    int Total,
    int Frames,
    double SimSeconds)
{
    public const string Complete = "complete";
    public const string Failed = "failed";
    public const string Stuck = "stuck";

    // The writer is made when the game is built: worked out by reflection at run time, the first line of a headless
    // run waited about ten milliseconds for it.
    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, TypeInfoResolver = Shape.Default };

    /// <summary>The line as printed: the fields in the order above, no spaces, no line break.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads a printed line back; throws a <see cref="JsonException"/> for anything else.</summary>
    public static LevelReportLine Parse(string line)
        => JsonSerializer.Deserialize<LevelReportLine>(line, Options) ?? throw new JsonException("The line holds null, not a level report.");

    /// <summary>How a line is read and written, worked out when the game is built.</summary>
    [JsonSerializable(typeof(LevelReportLine))]
    private sealed partial class Shape : JsonSerializerContext;
}
