using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>One limb goal of an <see cref="IKManager"/>: which limb, what it reaches for, where its joint bends, and how strongly.</summary>
public sealed class IKControl
{
    /// <summary>Which limb.</summary>
    public IKGoal bone;

    /// <summary>Position and rotation the limb reaches for; none leaves the limb to the animation.</summary>
    public Transform? target;

    /// <summary>Position the knee or elbow bends toward, if any.</summary>
    public Transform? hint;

    /// <summary>This control on or off.</summary>
    public bool ikActive;

    /// <summary>Overall weight of the control, 0..1.</summary>
    public float weight;

    /// <summary>Share of the position goal, multiplied by <see cref="weight"/>.</summary>
    public float positionWeight;

    /// <summary>Share of the rotation goal, multiplied by <see cref="weight"/>.</summary>
    public float rotationWeight;

    public IKControl()
    {
    }

    public IKControl(IKGoal bone, Transform? target, Transform? hint = null, bool ikActive = false, float weight = 0f, float positionWeight = 0f, float rotationWeight = 0f)
    {
        this.bone = bone;
        this.target = target;
        this.hint = hint;
        this.ikActive = ikActive;
        this.weight = weight;
        this.positionWeight = positionWeight;
        this.rotationWeight = rotationWeight;
    }

    /// <summary>The knee or elbow of the same limb.</summary>
    public IKHint GetHint() => HumanBones.HintOf(bone);

    /// <summary>The humanoid bone at the limb's end: the foot or hand (5, 6, 17, 18).</summary>
    public HumanBodyBones GetHumanBodyBone() => HumanBones.EndBone(bone);
}
