namespace CoinTower.Engine.Animation;

/// <summary>The middle joints an IK pass can bend toward a point; each shares its number with its limb's <see cref="IKGoal"/>.</summary>
public enum IKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}
