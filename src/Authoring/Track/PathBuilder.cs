using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Track;

/// <summary>
/// Authoring tool: rebuilds a smooth path's waypoints from the <see cref="PathGuidePoints"/> on its object
/// and its active descendants, in hierarchy order.
/// </summary>
public sealed class PathBuilder : Behaviour
{
    /// <summary>The path to rebuild.</summary>
    public SmoothPath? path;

    /// <summary>The guide rows the last <see cref="Build"/> used, in the order it used them.</summary>
    public PathGuidePoints[] points = Array.Empty<PathGuidePoints>();

    /// <summary>Replaces the path's waypoints by every guide's position (in the path's local space, roll 0).</summary>
    public void Build()
    {
        ArgumentNullException.ThrowIfNull(path, nameof(path));
        var found = new List<PathGuidePoints>();
        GameObject.GetComponents(found);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponentsInChildren(found);
        points = found.ToArray();

        var waypoints = new List<Waypoint>();
        foreach (var row in points)
        {
            foreach (var guide in row.guidePoints)
            {
                if (guide is null) continue;
                waypoints.Add(new Waypoint(path.Transform.InverseTransformPoint(guide.Position), 0f));
            }
        }
        path.waypoints = waypoints.ToArray();
        path.InvalidateDistanceCache();
    }

    /// <summary>Authoring reset: take the smooth path on this same object.</summary>
    public void Reset() => path = GetComponent<SmoothPath>();
}
