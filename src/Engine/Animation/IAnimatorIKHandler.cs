namespace CoinTower.Engine.Animation;

/// <summary>
/// A component beside an <see cref="Animator"/> that sets its IK goals, look-at and bone overrides. Its
/// <see cref="OnAnimatorIK"/> runs in the animator's IK pass, after the pose of the frame was sampled and
/// before the IK is solved on it.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(Animator animator);
}
