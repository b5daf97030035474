namespace CoinTower.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Trigger colliders are reported like solid ones.</summary>
    Include = 0,

    /// <summary>Trigger colliders are skipped.</summary>
    Ignore = 1,
}
