using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Runs the IK pass of the <see cref="Animator"/> on the same object, at <see cref="AnimationStage.IK"/>: after
/// every animator has sampled its pose, so goals placed on other animated characters are current. The
/// animator adds it on creation. The pass runs only on a pose the animator sampled since the last pass.
/// </summary>
public sealed class AnimatorIKPass : Behaviour
{
    private Animator? _animator;

    public override int AnimationOrder => AnimationStage.IK;

    protected override void Animate()
    {
        if (_animator is null || _animator.IsDestroyed) _animator = GetComponent<Animator>();
        _animator?.RunIKPass();
    }
}
