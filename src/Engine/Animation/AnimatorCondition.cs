namespace CoinTower.Engine.Animation;

/// <summary>One test a transition makes of a parameter; a transition fires only when all of its tests pass.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;

    /// <summary>The parameter's index in the controller, found when the controller is checked.</summary>
    internal int ParameterIndex = -1;
}
