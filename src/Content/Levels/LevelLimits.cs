namespace CoinTower.Content.Levels;

/// <summary>
/// The largest level file the game accepts, set far above any level a designer writes (the shipped levels, at
/// most: 171 KB, 18 waypoints, 104 items, 2 parameters an item, 40 stair steps, multipliers up to 40, 12 coins a
/// step, bundles of 40, walls 25 coins high, "+60", "x3", a name of 15 characters, a 315 m track) and low enough
/// that a level inside them loads in a second or two and its template stays a few megabytes. The reader and the
/// checker refuse anything beyond them with the limit in the reason.
/// </summary>
public static class LevelLimits
{
    /// <summary>Bytes in a level file (a baked road of several kilometres fits).</summary>
    public const int FileBytes = 4 * 1024 * 1024;

    /// <summary>Characters in any text of the file: the name, a template, a parameter, a field name.</summary>
    public const int TextLength = 200;

    /// <summary>Waypoints of a track.</summary>
    public const int Waypoints = 500;

    /// <summary>Samples per track segment.</summary>
    public const int Resolution = 100;

    /// <summary>Metres any coordinate, offset or distance may reach from the level's origin.</summary>
    public const float Coordinate = 10_000f;

    /// <summary>Width of the road, metres.</summary>
    public const float RoadWidth = 40f;

    /// <summary>Length of the track along its centre line, metres.</summary>
    public const float TrackLength = 5_000f;

    /// <summary>Objects placed along the track.</summary>
    public const int Items = 10_000;

    /// <summary>
    /// Bytes a level's template may take, estimated before it is built from each object kind's
    /// <see cref="ITrackItemKind.TemplateBytes"/>, <see cref="StairStepBytes"/> a step and <see cref="TrackMetreBytes"/>
    /// a metre of track, so any level the check passes stays under it: 10,000 blocks on a short wide road, or on a
    /// 1 km track about 9,700 blocks, 7,800 coins or 700 spectators (a shipped level takes about a megabyte).
    /// </summary>
    public const int TemplateBytes = 16 * 1024 * 1024;

    /// <summary>What one stair step (block, collider, label) adds to a template, bytes, at its largest.</summary>
    public const int StairStepBytes = 2_500;

    /// <summary>What a metre of track adds to a template (the road, its curbs, the roadside trees), bytes.</summary>
    public const int TrackMetreBytes = 1_200;

    /// <summary>Parameters of one object.</summary>
    public const int ParametersPerItem = 8;

    /// <summary>Steps of the stairs after the finish.</summary>
    public const int StairSteps = 100;

    /// <summary>The largest multiplier written on a step.</summary>
    public const int Multiplier = 1000;

    /// <summary>Coins one stair step takes off the column.</summary>
    public const int CoinsPerStep = 100;

    /// <summary>Metres of a stair step's depth or height.</summary>
    public const float StepSize = 10f;

    /// <summary>Coins in one bundle ("Coins" "amount").</summary>
    public const int BundleCoins = 100;

    /// <summary>Height in coins of a block or wall ("coins").</summary>
    public const int ObstacleCoins = 40;

    /// <summary>The largest number of coins an operation adds or takes ("+1000", "-1000").</summary>
    public const int OperationAdd = 1000;

    /// <summary>The smallest factor an operation multiplies by ("x0.01").</summary>
    public const float OperationFactorMin = 0.01f;

    /// <summary>The largest factor an operation multiplies by ("x100").</summary>
    public const float OperationFactorMax = 100f;
}
