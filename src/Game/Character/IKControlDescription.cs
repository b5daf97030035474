using System.Numerics;
using CoinTower.Engine.Animation;

namespace CoinTower.Game.Character;

/// <summary>The stored form of one limb goal in an <see cref="IKPose"/>: where the goal and its hint sit, local to the pose's owner.</summary>
public sealed class IKControlDescription
{
    private static readonly Dictionary<IKGoal, IKHint> GoalToHint = new()
    {
        [IKGoal.LeftFoot] = IKHint.LeftKnee,
        [IKGoal.RightFoot] = IKHint.RightKnee,
        [IKGoal.LeftHand] = IKHint.LeftElbow,
        [IKGoal.RightHand] = IKHint.RightElbow,
    };

    public IKGoal bone;

    /// <summary>Goal position, local to the object that shows the pose.</summary>
    public Vector3 position;

    /// <summary>Goal rotation, local to the object that shows the pose.</summary>
    public Quaternion rotation = Quaternion.Identity;

    public bool hasHint;

    /// <summary>Hint position, local to the object that shows the pose; used when <see cref="hasHint"/> is set.</summary>
    public Vector3 hintPosition;

    /// <summary>The knee or elbow of the same limb.</summary>
    public IKHint hint => GoalToHint[bone];
}
