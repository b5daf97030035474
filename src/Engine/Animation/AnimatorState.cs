namespace CoinTower.Engine.Animation;

/// <summary>A state of an animator controller: the motion it plays, how fast, and its ways out.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public Motion? motion;

    /// <summary>Playback speed of the motion; 1 is as authored.</summary>
    public float speed = 1f;

    public List<AnimatorTransition> transitions = new();

    /// <summary>Adds a way out to <paramref name="destination"/> with a cross-fade of <paramref name="duration"/> seconds.</summary>
    public AnimatorTransition AddTransition(string destination, float duration = 0.15f)
    {
        var transition = new AnimatorTransition { destination = destination, duration = duration };
        transitions.Add(transition);
        return transition;
    }
}
