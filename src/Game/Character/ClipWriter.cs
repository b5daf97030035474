using CoinTower.Engine.Animation;

namespace CoinTower.Game.Character;

/// <summary>
/// Writes the keys of one clip, with helpers for the two sides of the body: a key given for a left bone can
/// be mirrored onto the right one (yaw and roll flip sign), and a cycle given for the left limbs plays on
/// the right limbs half a cycle later.
/// </summary>
internal sealed class ClipWriter
{
    public ClipWriter(string name, float length, bool loop) => Clip = new AnimationClip(name, length, loop);

    public AnimationClip Clip { get; }

    private float Length => Clip.length;

    /// <summary>One bone at a fraction (0..1) of the clip.</summary>
    public ClipWriter Key(float fraction, HumanBodyBones bone, float x, float y = 0f, float z = 0f)
    {
        Clip.Rotate(bone, fraction * Length, x, y, z);
        return this;
    }

    /// <summary>A left bone and its mirror on the right at the same moment.</summary>
    public ClipWriter Both(float fraction, HumanBodyBones leftBone, float x, float y = 0f, float z = 0f)
    {
        Key(fraction, leftBone, x, y, z);
        Key(fraction, Mirror(leftBone), x, -y, -z);
        return this;
    }

    /// <summary>Hips offset from rest at a fraction of the clip.</summary>
    public ClipWriter Hips(float fraction, float x, float y, float z = 0f)
    {
        Clip.MoveHips(fraction * Length, x, y, z);
        return this;
    }

    /// <summary>
    /// A looping limb cycle: the keys (phase 0..1, Euler degrees) play on the left bone as given and on the
    /// mirrored right bone half a cycle later.
    /// </summary>
    public ClipWriter Cycle(HumanBodyBones leftBone, params (float Phase, float X, float Y, float Z)[] keys)
    {
        foreach (var (phase, x, y, z) in keys)
        {
            Key(Wrap(phase), leftBone, x, y, z);
            Key(Wrap(phase + 0.5f), Mirror(leftBone), x, -y, -z);
        }
        return this;
    }

    /// <summary>The same bone of the other side; bones in the middle are their own mirror.</summary>
    public static HumanBodyBones Mirror(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.LeftUpperLeg => HumanBodyBones.RightUpperLeg,
        HumanBodyBones.RightUpperLeg => HumanBodyBones.LeftUpperLeg,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.RightLowerLeg,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.LeftFoot => HumanBodyBones.RightFoot,
        HumanBodyBones.RightFoot => HumanBodyBones.LeftFoot,
        HumanBodyBones.LeftToes => HumanBodyBones.RightToes,
        HumanBodyBones.RightToes => HumanBodyBones.LeftToes,
        HumanBodyBones.LeftShoulder => HumanBodyBones.RightShoulder,
        HumanBodyBones.RightShoulder => HumanBodyBones.LeftShoulder,
        HumanBodyBones.LeftUpperArm => HumanBodyBones.RightUpperArm,
        HumanBodyBones.RightUpperArm => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.RightLowerArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.LeftLowerArm,
        HumanBodyBones.LeftHand => HumanBodyBones.RightHand,
        HumanBodyBones.RightHand => HumanBodyBones.LeftHand,
        HumanBodyBones.LeftEye => HumanBodyBones.RightEye,
        HumanBodyBones.RightEye => HumanBodyBones.LeftEye,
        _ => bone,
    };

    private static float Wrap(float phase) => phase - MathF.Floor(phase);
}
