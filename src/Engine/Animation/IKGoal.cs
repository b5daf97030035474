namespace CoinTower.Engine.Animation;

/// <summary>The four limb ends an animator's IK pass can pull toward a position and rotation.</summary>
public enum IKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
