using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>Poses the IK pose tool blends through in order (after the last comes the first again).</summary>
public sealed class IKPoseSequence : DataAsset
{
    public List<IKPose> poses = new();
}
