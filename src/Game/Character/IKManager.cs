using CoinTower.Engine.Events;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// Applies the character's IK in its animator's IK pass: a look-at for head and torso, position and
/// rotation goals and bend hints for the four limbs, and local rotation overrides for single bones, all
/// scaled by <see cref="masterWeight"/> (which the game fades with steering). Lives beside the animator.
/// </summary>
public sealed class IKManager : Behaviour, IAnimatorIKHandler
{
    /// <summary>All look-at and limb IK on or off.</summary>
    public bool ikActive = true;

    /// <summary>Multiplies every IK and override weight.</summary>
    public float masterWeight = 1f;

    public List<IKControl> ikControls = new();

    public LookIK lookIK = new();

    /// <summary>Bone overrides on or off.</summary>
    public bool doOverrides;

    public List<BoneRotationOverrides> boneOverrides = new();

    /// <summary>The animator on the same object, found on creation.</summary>
    [Runtime] public Animator? animator;

    /// <summary>Raised at the start of every IK pass.</summary>
    public event Action BeforeOnAnimatorIK = static () => { };

    /// <summary>Raised at the end of every IK pass.</summary>
    public event Action AfterOnAnimatorIK = static () => { };

    /// <summary>Raised when a manager starts, with that manager.</summary>
    public static StaticEvent<IKManager> InitializedEvent { get; } = new();

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start() => InitializedEvent.Raise(this);

    /// <summary>The first control for <paramref name="bone"/>, or null.</summary>
    public IKControl? GetIKControl(IKGoal bone)
    {
        for (int i = 0; i < ikControls.Count; i++)
            if (ikControls[i].bone == bone) return ikControls[i];
        return null;
    }

    /// <summary>Switches the IK, and the hand controls where present, on or off.</summary>
    public void SetHandsIKState(bool active)
    {
        ikActive = active;
        var left = GetIKControl(IKGoal.LeftHand);
        if (left is not null) left.ikActive = active;
        var right = GetIKControl(IKGoal.RightHand);
        if (right is not null) right.ikActive = active;
    }

    /// <summary>Looks at <paramref name="lookTarget"/> with full look and head weight (the body weight is kept).</summary>
    public void SetLookTarget(Transform? lookTarget)
    {
        ikActive = true;
        lookIK.lookTarget = lookTarget;
        lookIK.weight = 1f;
        lookIK.headWeight = 1f;
    }

    public void SetBonesOverridesState(bool active) => doOverrides = active;

    /// <summary>The animator's transform for a humanoid bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) => animator?.GetBoneTransform(bone);

    public void ToggleIKState() => ikActive = !ikActive;

    public void ToggleBonesOverrides() => doOverrides = !doOverrides;

    void IAnimatorIKHandler.OnAnimatorIK(Animator pass)
    {
        var a = animator ?? pass;
        BeforeOnAnimatorIK();

        if (!ikActive)
        {
            a.SetLookAtWeight(0f, 0f, 1f, 0f, 0.5f);
        }
        else if (lookIK.lookTarget is { IsDestroyed: false } look)
        {
            a.SetLookAtWeight(masterWeight * lookIK.weight, lookIK.bodyWeight, lookIK.headWeight, 0f, 0.5f);
            a.SetLookAtPosition(look.Position);
        }

        for (int i = 0; i < ikControls.Count; i++)
        {
            var control = ikControls[i];
            var goal = control.bone;
            if (!ikActive || !control.ikActive)
            {
                // Its hint is left as it was.
                a.SetIKPositionWeight(goal, 0f);
                a.SetIKRotationWeight(goal, 0f);
                continue;
            }
            if (control.target is { IsDestroyed: false } target)
            {
                a.SetIKPositionWeight(goal, masterWeight * (control.positionWeight * control.weight));
                a.SetIKRotationWeight(goal, masterWeight * (control.rotationWeight * control.weight));
                a.SetIKPosition(goal, target.Position);
                a.SetIKRotation(goal, target.Rotation);
            }
            else
            {
                a.SetIKPositionWeight(goal, 0f);
                a.SetIKRotationWeight(goal, 0f);
            }
            var hint = control.GetHint();
            if (control.hint is { IsDestroyed: false } hintTransform)
            {
                a.SetIKHintPositionWeight(hint, masterWeight * control.weight);
                a.SetIKHintPosition(hint, hintTransform.Position);
            }
            else
            {
                a.SetIKHintPositionWeight(hint, 0f);
            }
        }

        if (doOverrides)
        {
            for (int i = 0; i < boneOverrides.Count; i++)
            {
                var o = boneOverrides[i];
                var bone = a.GetBoneTransform(o.bone);
                if (bone is null) continue;
                float t = MathUtil.Clamp01(o.weight * masterWeight);
                a.SetBoneLocalRotation(o.bone, HumanPose.Nlerp(bone.LocalRotation, MathUtil.Euler(o.localEuler), t));
            }
        }

        AfterOnAnimatorIK();
    }
}
