namespace CoinTower.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="destination"/>: it fires when every condition
/// passes and, with <see cref="hasExitTime"/>, once the state has played to <see cref="exitTime"/>. The move
/// is a cross-fade of <see cref="duration"/> seconds; the triggers it tests are used up when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state it leads to.</summary>
    public string destination = "";

    public List<AnimatorCondition> conditions = new();

    /// <summary>True when the transition waits for the state to reach <see cref="exitTime"/>.</summary>
    public bool hasExitTime;

    /// <summary>Normalised time of the source state (1 is its end) from which the transition may fire; in a looping state, each time a cycle passes it.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds of game time the cross-fade takes; 0 switches at once.</summary>
    public float duration = 0.15f;

    /// <summary>Normalised time at which the destination starts playing.</summary>
    public float offset;

    /// <summary>For transitions from any state: whether it may restart the state it leads to while that state plays.</summary>
    public bool canTransitionToSelf;

    /// <summary>Index of the destination in the controller's states, found when the controller is checked.</summary>
    internal int DestinationIndex = -1;

    /// <summary>Fires when the bool is true or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(AnimatorConditionMode.If, parameter, 0f);

    /// <summary>Fires only while the bool is false (or the trigger unset).</summary>
    public AnimatorTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter, 0f);

    public AnimatorTransition Greater(string parameter, float threshold) => When(AnimatorConditionMode.Greater, parameter, threshold);

    public AnimatorTransition Less(string parameter, float threshold) => When(AnimatorConditionMode.Less, parameter, threshold);

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold)
    {
        conditions.Add(new AnimatorCondition { mode = mode, parameter = parameter, threshold = threshold });
        return this;
    }

    /// <summary>Waits until the state has played to <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }
}
