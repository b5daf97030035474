using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Track;

/// <summary>
/// A row of guide transforms placed in a level whose world positions become track waypoints when the
/// <see cref="PathBuilder"/> above them builds the path.
/// </summary>
public sealed class PathGuidePoints : Behaviour
{
    /// <summary>The guides, in the order the track passes them.</summary>
    public List<Transform?> guidePoints = new();

    /// <summary>Radius of the circle drawn round each guide in the authoring view, world units.</summary>
    public const float MarkerRadius = 0.5f;

    /// <summary>
    /// The authoring view's drawing when selected, all in magenta: a point marker and a circle of
    /// <see cref="MarkerRadius"/> at every guide that is set, and a line from each guide to the next.
    /// </summary>
    public void DrawGizmos(Action<Vector3, Color> point, Action<Vector3, float, Color> circle, Action<Vector3, Vector3, Color> line)
    {
        Transform? previous = null;
        foreach (var guide in guidePoints)
        {
            if (guide is null || guide.IsDestroyed)
            {
                previous = null;
                continue;
            }
            var position = guide.Position;
            point(position, Color.Magenta);
            circle(position, MarkerRadius, Color.Magenta);
            if (previous is not null) line(previous.Position, position, Color.Magenta);
            previous = guide;
        }
    }
}
