namespace CoinTower.Engine.Animation;

/// <summary>
/// The values of <see cref="Scenes.Behaviour.AnimationOrder"/> that put the frame's animation step in order:
/// every animator samples its pose, then every IK pass bends it, then bone chains wobble on top of the result.
/// </summary>
public static class AnimationStage
{
    /// <summary>Animators sample their state machines and write the pose to the bones.</summary>
    public const int Animators = 0;

    /// <summary>IK passes: look-at, bone overrides and limb goals, on the freshly sampled pose.</summary>
    public const int IK = 100;

    /// <summary>Bone-chain wobble (the coin column), which follows whatever the character did this frame.</summary>
    public const int BoneChains = 200;
}
