using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>
/// A row of guide transforms placed in a level whose world positions become track waypoints when the
/// <see cref="PathBuilder"/> above them builds the path.
/// </summary>
public sealed class PathGuidePoints : Behaviour
{
    /// <summary>The guides, in the order the track passes them.</summary>
    public List<Transform?> guidePoints = new();
}
