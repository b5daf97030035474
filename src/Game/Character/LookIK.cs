using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>What the character's head and torso look at, and how strongly.</summary>
public sealed class LookIK
{
    /// <summary>The object looked at; none sets no look-at.</summary>
    public Transform? lookTarget;

    /// <summary>Overall look-at weight, scaled by the manager's master weight.</summary>
    public float weight;

    /// <summary>Share the spine and chest take.</summary>
    public float bodyWeight;

    /// <summary>Share the neck and head take.</summary>
    public float headWeight;

    public LookIK()
    {
    }

    public LookIK(Transform? lookTarget, float masterWeight, float bodyWeight, float headWeight)
    {
        this.lookTarget = lookTarget;
        weight = masterWeight;
        this.bodyWeight = bodyWeight;
        this.headWeight = headWeight;
    }
}
