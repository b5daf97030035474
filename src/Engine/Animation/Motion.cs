using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

/// <summary>
/// What an animator state plays: a clip, or a blend of clips steered by a parameter. Motions are shared
/// data; the animator that plays one keeps the time.
/// </summary>
public abstract class Motion : DataAsset
{
    /// <summary>True when the motion repeats after its end; otherwise it holds its last pose.</summary>
    public abstract bool IsLooping { get; }

    /// <summary>Seconds one cycle lasts for <paramref name="animator"/> with its current parameters.</summary>
    public abstract float GetDuration(Animator animator);

    /// <summary>
    /// Writes the pose at <paramref name="normalizedTime"/> (0 is the start, 1 the end of one cycle; a looping
    /// motion wraps larger values, another clamps them) into <paramref name="output"/>.
    /// </summary>
    public abstract void Sample(float normalizedTime, Animator animator, HumanPose output);
}
