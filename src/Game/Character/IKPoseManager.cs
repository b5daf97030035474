using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// Authoring tool for IK poses. On start it makes one target object per limb goal and per hint under a
/// "[RUNTIME CONTAINER]" child; every frame it feeds the <see cref="IKManager"/> one control per goal of the
/// current pose, placing the targets either exactly at the pose (pose mode) or blended between consecutive
/// poses of <see cref="poseSequence"/> by the fractional <see cref="interpolator"/>. It replaces whatever
/// controls the manager had.
/// </summary>
public sealed class IKPoseManager : Behaviour
{
    private static readonly IKGoal[] AllGoals = { IKGoal.LeftFoot, IKGoal.RightFoot, IKGoal.LeftHand, IKGoal.RightHand };
    private static readonly IKHint[] AllHints = { IKHint.LeftKnee, IKHint.RightKnee, IKHint.LeftElbow, IKHint.RightElbow };

    /// <summary>The manager this tool feeds; <see cref="Reset"/> finds or adds it.</summary>
    public IKManager? ikManager;

    /// <summary>Poses to show or blend.</summary>
    public IKPoseSequence? poseSequence;

    /// <summary>Fractional pose index, clamped each frame to [0, <see cref="max"/>].</summary>
    public float interpolator;

    /// <summary>Show the current pose exactly instead of blending.</summary>
    public bool poseMode;

    /// <summary>Folder where poses are saved.</summary>
    public string posesFolder = "Assets/Data/IKPoses";

    private IKPose? currentPose;
    private IKPose? nextPose;
    private readonly Dictionary<IKGoal, Transform> dictGoalTransforms = new();
    private readonly Dictionary<IKHint, Transform> dictHintTransforms = new();
    private IKGoal[] goals = Array.Empty<IKGoal>();
    private IKHint[] hints = Array.Empty<IKHint>();
    private Transform? container;
    private int max;
    private bool initialized;
    // One control per slot, reused frame after frame so feeding the manager allocates nothing.
    private readonly List<IKControl> _controls = new();

    /// <summary>Caption of the pose-mode button.</summary>
    public string buttonCaption => poseMode ? "Exit Pose Mode" : "Enter Pose Mode";

    /// <summary>Pose count − 1 as of the last frame (−1 with no poses).</summary>
    public int Max => max;

    public bool Initialized => initialized;

    public IKPose? CurrentPose => currentPose;

    public IKPose? NextPose => nextPose;

    /// <summary>Parent of the target objects, made on start.</summary>
    public Transform? Container => container;

    public IReadOnlyList<IKGoal> Goals => goals;

    public IReadOnlyList<IKHint> Hints => hints;

    /// <summary>The target object made for a limb goal, or null before start.</summary>
    public Transform? GoalTransform(IKGoal goal) => dictGoalTransforms.TryGetValue(goal, out var t) ? t : null;

    /// <summary>The object made for a hint, or null before start.</summary>
    public Transform? HintTransform(IKHint hint) => dictHintTransforms.TryGetValue(hint, out var t) ? t : null;

    /// <summary>Flips between pose mode and blending.</summary>
    public void SwitchMode() => poseMode = !poseMode;

    /// <summary>Authoring reset: use the <see cref="IKManager"/> on this object, adding one when there is none.</summary>
    public void Reset() => ikManager = GetComponent<IKManager>() ?? GameObject.AddComponent<IKManager>();

    protected override void Start()
    {
        var containerObject = new GameObject("[RUNTIME CONTAINER]");
        containerObject.Transform.SetParent(Transform);
        containerObject.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        container = containerObject.Transform;

        goals = (IKGoal[])AllGoals.Clone();
        foreach (var goal in goals)
        {
            var target = new GameObject(goal.ToString());
            target.Transform.SetParent(container, true);
            dictGoalTransforms[goal] = target.Transform;
        }
        hints = (IKHint[])AllHints.Clone();
        foreach (var hint in hints)
        {
            var target = new GameObject(hint.ToString());
            target.Transform.SetParent(container, true);
            dictHintTransforms[hint] = target.Transform;
        }
        initialized = true;
    }

    protected override void Update()
    {
        var poses = poseSequence?.poses;
        int count = poses?.Count ?? 0;
        max = count - 1;
        if (count == 0)
        {
            // Nothing to show: the manager keeps whatever it has.
            interpolator = 0f;
            return;
        }
        interpolator = Math.Clamp(interpolator, 0f, max);
        if (!initialized || ikManager is null) return;

        int index = (int)MathF.Floor(interpolator);
        currentPose = poses![index];
        nextPose = poses[(index + 1) % count];
        float f = interpolator - index;

        var controls = ikManager.ikControls;
        controls.Clear();
        var current = currentPose.ikControls;
        var next = nextPose.ikControls;
        for (int i = 0; i < current.Count; i++)
        {
            var description = current[i];
            var target = dictGoalTransforms[description.bone];
            controls.Add(Control(i, description.bone, target));
            if (poseMode || i >= next.Count)
            {
                // A next pose with fewer goals has nothing to blend toward: show this one as stored.
                target.SetLocalPositionAndRotation(description.position, description.rotation);
                continue;
            }
            var other = next[i];
            target.SetLocalPositionAndRotation(
                Vector3.Lerp(description.position, other.position, f),
                HumanPose.Nlerp(description.rotation, other.rotation, f));
        }
    }

    /// <summary>
    /// Shows <paramref name="pose"/> for editing: targets (and hints) placed from the pose relative to this
    /// object, one control per goal with only the hints acting until the position and rotation weights are raised.
    /// </summary>
    internal void ApplyPose(IKPose pose)
    {
        if (ikManager is null) return;
        ikManager.ikControls.Clear();
        foreach (var description in pose.ikControls)
        {
            var target = dictGoalTransforms[description.bone];
            target.Position = Transform.TransformPoint(description.position);
            target.Rotation = Transform.Rotation * description.rotation;
            Transform? hint = null;
            if (description.hasHint)
            {
                hint = dictHintTransforms[description.hint];
                hint.Position = Transform.TransformPoint(description.hintPosition);
            }
            ikManager.ikControls.Add(new IKControl(description.bone, target, hint, ikActive: true, weight: 1f));
        }
    }

    /// <summary>The targets' current placement as a pose (local to this object), for saving into <see cref="posesFolder"/>.</summary>
    public IKPose CapturePose(string name)
    {
        var pose = new IKPose { Name = name };
        if (ikManager is null) return pose;
        var inverse = Quaternion.Inverse(Transform.Rotation);
        foreach (var control in ikManager.ikControls)
        {
            if (control.target is null) continue;
            var description = new IKControlDescription
            {
                bone = control.bone,
                position = Transform.InverseTransformPoint(control.target.Position),
                rotation = Quaternion.Normalize(inverse * control.target.Rotation),
            };
            if (control.hint is not null)
            {
                description.hasHint = true;
                description.hintPosition = Transform.InverseTransformPoint(control.hint.Position);
            }
            pose.ikControls.Add(description);
        }
        return pose;
    }

    /// <summary>Saves the targets' current placement as "<paramref name="name"/>.json" in <see cref="posesFolder"/>.</summary>
    public string SaveCurrentPose(string name) => IKPoseFiles.SavePose(CapturePose(name), posesFolder);

    private IKControl Control(int slot, IKGoal bone, Transform target)
    {
        while (_controls.Count <= slot) _controls.Add(new IKControl());
        var control = _controls[slot];
        control.bone = bone;
        control.target = target;
        control.hint = null;
        control.ikActive = true;
        control.weight = 1f;
        control.positionWeight = 1f;
        control.rotationWeight = 1f;
        return control;
    }
}
