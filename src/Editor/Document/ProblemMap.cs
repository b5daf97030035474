using System.Globalization;
using CoinTower.Content.Levels;

namespace CoinTower.Editor.Document;

/// <summary>Which thing a checker's problem is about, from the place it names ("items[3].offset", "track.waypoints[1]", "finish.distance").</summary>
public static class ProblemMap
{
    /// <summary>The thing <paramref name="problem"/> names; null when it names the level as a whole or the track.</summary>
    public static SelectionKey? Subject(LevelProblem problem)
    {
        string place = problem.Place;
        if (Indexed(place, "items[") is int item) return SelectionKey.Item(item);
        if (Indexed(place, "track.waypoints[") is int waypoint) return SelectionKey.Waypoint(waypoint);
        if (place.StartsWith("finish", StringComparison.Ordinal)) return SelectionKey.Finish;
        if (place.StartsWith("stairs", StringComparison.Ordinal)) return SelectionKey.Stairs;
        return null;
    }

    private static int? Indexed(string place, string prefix)
    {
        if (!place.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int close = place.IndexOf(']', prefix.Length);
        if (close < 0) return null;
        return int.TryParse(place.AsSpan(prefix.Length, close - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int index) ? index : null;
    }
}
