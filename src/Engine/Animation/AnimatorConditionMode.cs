namespace CoinTower.Engine.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true or the trigger is set.</summary>
    If = 0,

    /// <summary>The bool is false or the trigger is not set.</summary>
    IfNot = 1,

    /// <summary>The float is above the threshold.</summary>
    Greater = 2,

    /// <summary>The float is below the threshold.</summary>
    Less = 3,
}
