namespace CoinTower.Engine.Animation;

/// <summary>
/// Bone lengths and offsets, in world units, for <see cref="HumanSkeletonBuilder"/>. Heights are measured
/// up from the skeleton's root, which stands on the ground between the feet.
/// </summary>
public sealed class HumanProportions
{
    /// <summary>Height of the hips joint above the ground.</summary>
    public float hipsHeight = 0.42f;

    /// <summary>Half the distance between the two hip joints.</summary>
    public float hipHalfWidth = 0.07f;

    public float upperLegLength = 0.2f;
    public float lowerLegLength = 0.19f;

    /// <summary>From the ankle forward to the tip of the toes.</summary>
    public float footLength = 0.12f;

    /// <summary>Hips joint up to the spine joint.</summary>
    public float spineOffset = 0.06f;

    /// <summary>Spine joint up to the chest joint.</summary>
    public float chestOffset = 0.12f;

    /// <summary>Chest joint up to the base of the neck (shoulder height).</summary>
    public float neckOffset = 0.14f;

    /// <summary>Base of the neck up to the head joint.</summary>
    public float headOffset = 0.05f;

    /// <summary>Head joint up to the crown.</summary>
    public float headHeight = 0.26f;

    /// <summary>Chest joint up to the shoulder (collar) joints.</summary>
    public float shoulderHeight = 0.12f;

    /// <summary>Sideways distance of each collar joint from the middle.</summary>
    public float shoulderOffset = 0.05f;

    /// <summary>Collar joint out to the upper arm joint.</summary>
    public float collarLength = 0.07f;

    public float upperArmLength = 0.13f;
    public float lowerArmLength = 0.12f;
    public float handLength = 0.06f;

    /// <summary>Height of the eyes above the head joint, and their spacing and depth.</summary>
    public float eyeHeight = 0.13f;
    public float eyeHalfSpacing = 0.05f;
    public float eyeDepth = 0.125f;

    /// <summary>Distance from the ground to the crown of the head.</summary>
    public float TotalHeight => hipsHeight + spineOffset + chestOffset + neckOffset + headOffset + headHeight;

    /// <summary>A round-headed, short-limbed figure about 1.05 units tall.</summary>
    public static HumanProportions Stylised() => new();
}
