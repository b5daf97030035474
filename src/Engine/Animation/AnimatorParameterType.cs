namespace CoinTower.Engine.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number, such as a speed or a blend position.</summary>
    Float = 0,

    /// <summary>A flag that stays as set, for lasting poses.</summary>
    Bool = 1,

    /// <summary>A flag that stays set until a transition that tests it fires (or it is reset), for one-shot reactions.</summary>
    Trigger = 2,
}
