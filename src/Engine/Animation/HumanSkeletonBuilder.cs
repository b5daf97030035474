using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Builds a standard humanoid bone hierarchy under an object, in the rest pose the clips expect: facing +Z,
/// arms and legs hanging straight down, every bone's local rotation the identity. Each bone is a child
/// object named after its id ("Hips", "LeftUpperArm", ...).
/// </summary>
public static class HumanSkeletonBuilder
{
    /// <summary>
    /// Makes the bones under <paramref name="root"/> (a template or a live object) and adds a
    /// <see cref="HumanSkeleton"/> to it that maps them, with their rest pose captured.
    /// </summary>
    public static HumanSkeleton Build(GameObject root, HumanProportions proportions)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(proportions);
        var p = proportions;
        var skeleton = root.GetComponent<HumanSkeleton>() ?? root.AddComponent<HumanSkeleton>();

        Transform Bone(HumanBodyBones id, Transform parent, Vector3 localPosition)
        {
            var go = GameObject.CreateTemplate(id.ToString());
            go.Layer = root.Layer;
            go.Transform.SetParent(parent, false);
            go.Transform.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);
            skeleton.bones[(int)id] = go.Transform;
            return go.Transform;
        }

        var hips = Bone(HumanBodyBones.Hips, root.Transform, new Vector3(0f, p.hipsHeight, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            var upperLeg = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(side * p.hipHalfWidth, 0f, 0f));
            var lowerLeg = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new Vector3(0f, -p.upperLegLength, 0f));
            var foot = Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new Vector3(0f, -p.lowerLegLength, 0f));
            Bone(left ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes, foot, new Vector3(0f, -0.02f, p.footLength * 0.6f));
        }

        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0f, p.spineOffset, 0f));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0f, p.chestOffset, 0f));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0f, p.neckOffset, 0f));
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0f, p.headOffset, 0f));
        Bone(HumanBodyBones.LeftEye, head, new Vector3(-p.eyeHalfSpacing, p.eyeHeight, p.eyeDepth));
        Bone(HumanBodyBones.RightEye, head, new Vector3(p.eyeHalfSpacing, p.eyeHeight, p.eyeDepth));

        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            var shoulder = Bone(left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder, chest, new Vector3(side * p.shoulderOffset, p.shoulderHeight, 0f));
            var upperArm = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, shoulder, new Vector3(side * p.collarLength, 0f, 0f));
            var lowerArm = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new Vector3(0f, -p.upperArmLength, 0f));
            Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new Vector3(0f, -p.lowerArmLength, 0f));
        }

        skeleton.CaptureRestPose();
        return skeleton;
    }
}
