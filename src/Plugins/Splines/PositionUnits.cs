namespace CoinTower.Plugins.Splines;

/// <summary>How a position along a path is measured.</summary>
public enum PositionUnits
{
    /// <summary>0 at the first waypoint, k at waypoint k, fractions in between.</summary>
    PathUnits = 0,

    /// <summary>Arc length from the start, in world units.</summary>
    Distance = 1,

    /// <summary>Arc length divided by the path's length: 0 at the start, 1 at the end.</summary>
    Normalized = 2,
}
