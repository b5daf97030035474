using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Core;

/// <summary>
/// The root component of every level template. The level's track, which the player movement takes over on
/// each level load; every level also holds a finish somewhere below its root.
/// </summary>
public class Level : Behaviour
{
    /// <summary>
    /// The level's track: its smooth path component. Typed loosely until the path component exists; the
    /// player movement reads it as that path.
    /// </summary>
    public Component? path;
}
