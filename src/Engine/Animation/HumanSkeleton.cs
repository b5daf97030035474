using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Maps the humanoid bone ids to the transforms of one character and remembers their rest pose. Clips
/// animate a bone as a rotation on top of its rest rotation, and the hips as an offset from their rest
/// position, so one clip fits any skeleton whose bones point the standard way at rest: the character
/// faces its root's +Z with +Y up, and legs and arms hang straight down.
/// </summary>
public sealed class HumanSkeleton : Component
{
    /// <summary>The transform of each bone id, or null where the skeleton has no such bone.</summary>
    public Transform?[] bones = new Transform?[HumanBones.Count];

    /// <summary>Each bone's local position at rest.</summary>
    public Vector3[] restPositions = new Vector3[HumanBones.Count];

    /// <summary>Each bone's local rotation at rest.</summary>
    public Quaternion[] restRotations = Identities();

    /// <summary>Each bone's rotation at rest relative to this skeleton's own transform (its root).</summary>
    public Quaternion[] restRootRotations = Identities();

    /// <summary>The transform bound to <paramref name="bone"/>, or null.</summary>
    public Transform? GetBone(HumanBodyBones bone)
    {
        int index = (int)bone;
        if ((uint)index >= (uint)HumanBones.Count) return null;
        var transform = bones[index];
        return transform is null || transform.IsDestroyed ? null : transform;
    }

    /// <summary>Binds a bone id to a transform and records the transform's current local pose as its rest.</summary>
    public void SetBone(HumanBodyBones bone, Transform? transform)
    {
        int index = (int)bone;
        if ((uint)index >= (uint)HumanBones.Count)
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone id.");
        bones[index] = transform;
        if (transform is not null) CaptureRest(index, transform);
    }

    /// <summary>Records every bound bone's current local pose as its rest pose.</summary>
    public void CaptureRestPose()
    {
        for (int i = 0; i < HumanBones.Count; i++)
            if (bones[i] is { } transform) CaptureRest(i, transform);
    }

    /// <summary>Puts every bound bone back to its rest pose.</summary>
    public void ResetToRestPose()
    {
        for (int i = 0; i < HumanBones.Count; i++)
            bones[i]?.SetLocalPositionAndRotation(restPositions[i], restRotations[i]);
    }

    /// <summary>
    /// The direction, in the bone's own frame, that was the character's forward when the bone was at rest:
    /// where a head bone's face points.
    /// </summary>
    public Vector3 RestForwardInBone(HumanBodyBones bone)
        => Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(restRootRotations[(int)bone]));

    private void CaptureRest(int index, Transform transform)
    {
        restPositions[index] = transform.LocalPosition;
        restRotations[index] = transform.LocalRotation;
        restRootRotations[index] = Quaternion.Normalize(Quaternion.Inverse(Transform.Rotation) * transform.Rotation);
    }

    private static Quaternion[] Identities()
    {
        var rotations = new Quaternion[HumanBones.Count];
        Array.Fill(rotations, Quaternion.Identity);
        return rotations;
    }
}
