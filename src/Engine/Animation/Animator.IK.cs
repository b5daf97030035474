using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

public sealed partial class Animator
{
    private const int LimbCount = 4;

    private readonly Vector3[] _goalPositions = new Vector3[LimbCount];
    private readonly Quaternion[] _goalRotations = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] _goalPositionWeights = new float[LimbCount];
    private readonly float[] _goalRotationWeights = new float[LimbCount];
    private readonly Vector3[] _hintPositions = new Vector3[LimbCount];
    private readonly float[] _hintWeights = new float[LimbCount];
    private readonly bool[] _overridden = new bool[HumanBones.Count];
    private readonly Quaternion[] _overrides = new Quaternion[HumanBones.Count];
    private readonly List<IAnimatorIKHandler> _ikHandlers = new();
    private Vector3 _lookAtPosition;

    /// <summary>How strongly the character looks at <see cref="LookAtPosition"/>, 0..1 (0: not at all).</summary>
    public float LookAtWeight { get; private set; }

    /// <summary>Share of the look-at the spine and chest take, 0..1.</summary>
    public float LookAtBodyWeight { get; private set; }

    /// <summary>Share of the look-at the neck and head take, 0..1.</summary>
    public float LookAtHeadWeight { get; private set; } = 1f;

    /// <summary>Share of the look-at the eyes take, 0..1.</summary>
    public float LookAtEyesWeight { get; private set; }

    /// <summary>How much the turn is limited: 0 lets the head turn all the way round, 1 not at all, 0.5 up to 90 degrees.</summary>
    public float LookAtClampWeight { get; private set; } = 0.5f;

    /// <summary>World point the character looks at.</summary>
    public Vector3 LookAtPosition => _lookAtPosition;

    /// <summary>Where the limb's end reaches for, in world space.</summary>
    public void SetIKPosition(IKGoal goal, Vector3 worldPosition) => _goalPositions[(int)goal] = worldPosition;

    public Vector3 GetIKPosition(IKGoal goal) => _goalPositions[(int)goal];

    /// <summary>The world rotation the limb's end turns to.</summary>
    public void SetIKRotation(IKGoal goal, Quaternion worldRotation) => _goalRotations[(int)goal] = Quaternion.Normalize(worldRotation);

    public Quaternion GetIKRotation(IKGoal goal) => _goalRotations[(int)goal];

    /// <summary>0 leaves the animated position, 1 reaches the goal's; kept until changed.</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight) => _goalPositionWeights[(int)goal] = MathUtil.Clamp01(weight);

    public float GetIKPositionWeight(IKGoal goal) => _goalPositionWeights[(int)goal];

    /// <summary>0 leaves the animated rotation, 1 takes the goal's; kept until changed.</summary>
    public void SetIKRotationWeight(IKGoal goal, float weight) => _goalRotationWeights[(int)goal] = MathUtil.Clamp01(weight);

    public float GetIKRotationWeight(IKGoal goal) => _goalRotationWeights[(int)goal];

    /// <summary>The world point the knee or elbow bends toward.</summary>
    public void SetIKHintPosition(IKHint hint, Vector3 worldPosition) => _hintPositions[(int)hint] = worldPosition;

    public Vector3 GetIKHintPosition(IKHint hint) => _hintPositions[(int)hint];

    /// <summary>0 keeps the animated bend, 1 bends toward the hint; kept until changed.</summary>
    public void SetIKHintPositionWeight(IKHint hint, float weight) => _hintWeights[(int)hint] = MathUtil.Clamp01(weight);

    public float GetIKHintPositionWeight(IKHint hint) => _hintWeights[(int)hint];

    /// <summary>The world point to look at.</summary>
    public void SetLookAtPosition(Vector3 worldPosition) => _lookAtPosition = worldPosition;

    /// <summary>Look-at strength and how it is shared out (every value 0..1); kept until changed.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        LookAtWeight = MathUtil.Clamp01(weight);
        LookAtBodyWeight = MathUtil.Clamp01(bodyWeight);
        LookAtHeadWeight = MathUtil.Clamp01(headWeight);
        LookAtEyesWeight = MathUtil.Clamp01(eyesWeight);
        LookAtClampWeight = MathUtil.Clamp01(clampWeight);
    }

    /// <summary>
    /// Sets a bone's local rotation for the coming IK pass (call it from <see cref="IAnimatorIKHandler.OnAnimatorIK"/>):
    /// it replaces the sampled rotation before the look-at and limbs are solved, and lasts that pass only.
    /// </summary>
    public void SetBoneLocalRotation(HumanBodyBones bone, Quaternion localRotation)
    {
        int index = (int)bone;
        if ((uint)index >= (uint)HumanBones.Count) return;
        _overridden[index] = true;
        _overrides[index] = Quaternion.Normalize(localRotation);
    }

    /// <summary>The transform of a humanoid bone of this character, or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) => skeleton?.GetBone(bone);

    /// <summary>
    /// The IK pass: the handlers beside the animator set the goals, then bone overrides, the look-at and the
    /// four limbs are solved on the pose sampled this frame.
    /// </summary>
    internal void RunIKPass()
    {
        if (!_poseFresh || !IsActiveAndEnabled || skeleton is null || skeleton.IsDestroyed) return;
        _poseFresh = false;

        _ikHandlers.Clear();
        GameObject.GetComponents(_ikHandlers);
        for (int i = 0; i < _ikHandlers.Count; i++)
        {
            var handler = _ikHandlers[i];
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            handler.OnAnimatorIK(this);
        }
        _ikHandlers.Clear();

        var s = skeleton;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (!_overridden[i]) continue;
            _overridden[i] = false;
            if (s.bones[i] is { } bone) bone.LocalRotation = _overrides[i];
        }

        if (LookAtWeight > 0f)
            LookAtIK.Solve(s, _lookAtPosition, LookAtWeight, LookAtBodyWeight, LookAtHeadWeight, LookAtEyesWeight, LookAtClampWeight);

        for (int g = 0; g < LimbCount; g++)
        {
            float positionWeight = _goalPositionWeights[g];
            float rotationWeight = _goalRotationWeights[g];
            float hintWeight = _hintWeights[g];
            if (positionWeight <= 0f && rotationWeight <= 0f && hintWeight <= 0f) continue;
            var goal = (IKGoal)g;
            var root = s.GetBone(HumanBones.RootBone(goal));
            var middle = s.GetBone(HumanBones.MiddleBone(goal));
            var end = s.GetBone(HumanBones.EndBone(goal));
            if (root is null || middle is null || end is null) continue;
            // With a straight limb the bend has no side of its own: knees bend forward, elbows back.
            var fallback = HumanBones.IsLeg(goal) ? s.Transform.Forward : -s.Transform.Forward;
            TwoBoneIK.Solve(root, middle, end, _goalPositions[g], positionWeight, _goalRotations[g], rotationWeight,
                _hintPositions[g], hintWeight, fallback);
        }
    }
}
