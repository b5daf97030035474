namespace CoinTower.Plugins.Cameras;

/// <summary>Which frame an <see cref="OrbitFollow"/>'s offset and orbit angle are measured in.</summary>
public enum OrbitBinding
{
    /// <summary>World axes: angle 0 puts the offset's +Z along world +Z, whichever way the target faces.</summary>
    WorldSpace = 0,

    /// <summary>The target's heading (its forward flattened onto the ground): angle 0 keeps the offset behind a runner wherever it turns.</summary>
    LockToTargetHeading = 1,
}
