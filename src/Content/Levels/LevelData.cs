using System.Numerics;
using System.Text.Json;

namespace CoinTower.Content.Levels;

/// <summary>
/// One level as its file describes it: the track's waypoints, the objects placed along it, the finish
/// and its stairs, and the baked road mesh. Places are kept with every value so a later check can name
/// them ("items[3].offset").
/// </summary>
public sealed class LevelData
{
    public required string File { get; init; }
    public required string Name { get; init; }
    public required TrackData Track { get; init; }
    public required IReadOnlyList<ItemData> Items { get; init; }
    public FinishData? Finish { get; init; }
    public StairsData? Stairs { get; init; }

    /// <summary>The baked road mesh as the file holds it, read by the mesh code; null when the file has none.</summary>
    public JsonElement? TrackMesh { get; init; }
}

public sealed class TrackData
{
    public required IReadOnlyList<WaypointData> Waypoints { get; init; }

    /// <summary>Samples per segment for the path's distance table.</summary>
    public int Resolution { get; init; } = 20;

    /// <summary>Width of the road in metres.</summary>
    public float Width { get; init; } = 4f;
}

/// <summary>A waypoint: position in the level's space (metres) and roll in degrees.</summary>
public readonly record struct WaypointData(Vector3 Position, float Roll, string Place);

/// <summary>
/// A placed object: a template by name, its distance along the track in metres, its sideways offset from
/// the centre line in metres (positive to the right), and the template's own parameters.
/// </summary>
public sealed class ItemData
{
    public required string Template { get; init; }
    public required float Distance { get; init; }
    public float Offset { get; init; }
    public IReadOnlyDictionary<string, JsonElement> Parameters { get; init; } = new Dictionary<string, JsonElement>();
    public required string Place { get; init; }
}

/// <summary>Where the finish line stands, in metres along the track.</summary>
public sealed class FinishData
{
    public required float Distance { get; init; }
    public required string Place { get; init; }
}

/// <summary>The staircase after the finish: its steps and the multiplier written on each.</summary>
public sealed class StairsData
{
    public required IReadOnlyList<int> Multipliers { get; init; }
    public float StepHeight { get; init; } = 0.36f;
    public float StepDepth { get; init; } = 1.6f;

    /// <summary>Metres past the finish line where the first step starts.</summary>
    public const float StartPastFinish = 2f;

    /// <summary>How many steps deep the top step is, so the column that reaches it has room to stop.</summary>
    public const float TopStepDepths = 2.5f;

    /// <summary>Metres along the track where the top step ends, for a finish at <paramref name="finish"/> metres.</summary>
    public float EndAlong(float finish) => finish + StartPastFinish + (Multipliers.Count - 1 + TopStepDepths) * StepDepth;

    /// <summary>Coins one step takes away; the stairs are obstacles, each a few coins high.</summary>
    public int CoinsPerStep { get; init; } = 4;
    public required string Place { get; init; }
}
