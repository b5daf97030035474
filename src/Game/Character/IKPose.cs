using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>A stored pose for the IK pose tool: one goal (with an optional hint) per listed limb. Saved as a data file by <see cref="IKPoseFiles"/>.</summary>
public sealed class IKPose : DataAsset
{
    public List<IKControlDescription> ikControls = new();
}
