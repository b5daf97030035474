using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Game.Core;

/// <summary>
/// The root component of every level template: it holds the level's track, which the player movement
/// takes over on each level load. Every level also holds a finish somewhere below its root.
/// </summary>
public class Level : Behaviour
{
    /// <summary>The level's track, which the player movement follows.</summary>
    public SplinePath? path;
}
