namespace CoinTower.Engine.Animation;

/// <summary>Facts about the humanoid bone ids: the standard parent of each bone and the bones of each IK limb.</summary>
public static class HumanBones
{
    /// <summary>Number of bone ids (the size of per-bone arrays).</summary>
    public const int Count = (int)HumanBodyBones.LastBone;

    private static readonly HumanBodyBones[] Parents = BuildParents();

    /// <summary>The bone's standard parent in a humanoid hierarchy; the hips (the root) return themselves.</summary>
    public static HumanBodyBones Parent(HumanBodyBones bone) => Parents[(int)bone];

    /// <summary>The bone at the end of a limb: the foot or the hand (5, 6, 17, 18).</summary>
    public static HumanBodyBones EndBone(IKGoal goal) => goal switch
    {
        IKGoal.LeftFoot => HumanBodyBones.LeftFoot,
        IKGoal.RightFoot => HumanBodyBones.RightFoot,
        IKGoal.LeftHand => HumanBodyBones.LeftHand,
        _ => HumanBodyBones.RightHand,
    };

    /// <summary>The limb's middle bone: the lower leg or lower arm, which the knee or elbow bends.</summary>
    public static HumanBodyBones MiddleBone(IKGoal goal) => goal switch
    {
        IKGoal.LeftFoot => HumanBodyBones.LeftLowerLeg,
        IKGoal.RightFoot => HumanBodyBones.RightLowerLeg,
        IKGoal.LeftHand => HumanBodyBones.LeftLowerArm,
        _ => HumanBodyBones.RightLowerArm,
    };

    /// <summary>The limb's root bone: the upper leg or upper arm.</summary>
    public static HumanBodyBones RootBone(IKGoal goal) => goal switch
    {
        IKGoal.LeftFoot => HumanBodyBones.LeftUpperLeg,
        IKGoal.RightFoot => HumanBodyBones.RightUpperLeg,
        IKGoal.LeftHand => HumanBodyBones.LeftUpperArm,
        _ => HumanBodyBones.RightUpperArm,
    };

    /// <summary>The knee or elbow of the same limb.</summary>
    public static IKHint HintOf(IKGoal goal) => (IKHint)(int)goal;

    /// <summary>The limb end that a knee or elbow belongs to.</summary>
    public static IKGoal GoalOf(IKHint hint) => (IKGoal)(int)hint;

    /// <summary>True for the legs' goals, false for the arms'.</summary>
    public static bool IsLeg(IKGoal goal) => goal is IKGoal.LeftFoot or IKGoal.RightFoot;

    private static HumanBodyBones[] BuildParents()
    {
        var parents = new HumanBodyBones[Count];
        void Set(HumanBodyBones child, HumanBodyBones parent) => parents[(int)child] = parent;

        Set(HumanBodyBones.Hips, HumanBodyBones.Hips);
        Set(HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips);
        Set(HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips);
        Set(HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg);
        Set(HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg);
        Set(HumanBodyBones.LeftFoot, HumanBodyBones.LeftLowerLeg);
        Set(HumanBodyBones.RightFoot, HumanBodyBones.RightLowerLeg);
        Set(HumanBodyBones.LeftToes, HumanBodyBones.LeftFoot);
        Set(HumanBodyBones.RightToes, HumanBodyBones.RightFoot);
        Set(HumanBodyBones.Spine, HumanBodyBones.Hips);
        Set(HumanBodyBones.Chest, HumanBodyBones.Spine);
        Set(HumanBodyBones.UpperChest, HumanBodyBones.Chest);
        // The neck and shoulders hang from the upper chest when a skeleton has one, else from the chest;
        // this table gives the common case.
        Set(HumanBodyBones.Neck, HumanBodyBones.Chest);
        Set(HumanBodyBones.Head, HumanBodyBones.Neck);
        Set(HumanBodyBones.LeftEye, HumanBodyBones.Head);
        Set(HumanBodyBones.RightEye, HumanBodyBones.Head);
        Set(HumanBodyBones.Jaw, HumanBodyBones.Head);
        Set(HumanBodyBones.LeftShoulder, HumanBodyBones.Chest);
        Set(HumanBodyBones.RightShoulder, HumanBodyBones.Chest);
        Set(HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftShoulder);
        Set(HumanBodyBones.RightUpperArm, HumanBodyBones.RightShoulder);
        Set(HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftUpperArm);
        Set(HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm);
        Set(HumanBodyBones.LeftHand, HumanBodyBones.LeftLowerArm);
        Set(HumanBodyBones.RightHand, HumanBodyBones.RightLowerArm);
        // Fingers: proximal on the hand, each next joint on the previous one.
        for (int side = 0; side < 2; side++)
        {
            var hand = side == 0 ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand;
            int first = side == 0 ? (int)HumanBodyBones.LeftThumbProximal : (int)HumanBodyBones.RightThumbProximal;
            for (int finger = 0; finger < 5; finger++)
            {
                int proximal = first + finger * 3;
                parents[proximal] = hand;
                parents[proximal + 1] = (HumanBodyBones)proximal;
                parents[proximal + 2] = (HumanBodyBones)(proximal + 1);
            }
        }
        return parents;
    }
}
