using System.Numerics;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Turns a humanoid's spine, chest, neck, head and eyes so the face points at a world position. The body
/// bones take the body share, the neck and head the head share, each turning part of what is left; the
/// eyes then turn on their own. The clamp limits how far from the character's forward the look may go.
/// </summary>
public static class LookAtIK
{
    private static readonly (HumanBodyBones Bone, float Share, bool Body)[] Chain =
    {
        (HumanBodyBones.Spine, 0.3f, true),
        (HumanBodyBones.Chest, 0.4f, true),
        (HumanBodyBones.UpperChest, 0.5f, true),
        (HumanBodyBones.Neck, 0.4f, false),
        (HumanBodyBones.Head, 1f, false),
    };

    /// <summary>Largest turn of each eye away from where the head faces, in degrees.</summary>
    public const float EyeLimit = 35f;

    /// <summary>Applies the look-at to <paramref name="skeleton"/>'s current pose; every weight is 0..1.</summary>
    public static void Solve(HumanSkeleton skeleton, Vector3 target, float weight, float bodyWeight, float headWeight, float eyesWeight, float clampWeight)
    {
        var head = skeleton.GetBone(HumanBodyBones.Head);
        if (head is null || weight <= 0f) return;
        var headForward = skeleton.RestForwardInBone(HumanBodyBones.Head);

        var origin = EyeCentre(skeleton, head);
        var direction = target - origin;
        if (direction.LengthSquared() < 1e-10f) return;
        direction = Vector3.Normalize(direction);

        // Limit the look to a cone around the character's forward: clamp 0 is unlimited, 1 no turn at all.
        var forward = skeleton.Transform.Forward;
        float limit = 180f * (1f - MathUtil.Clamp01(clampWeight));
        float angle = MathUtil.Angle(forward, direction);
        bool clamped = angle > limit && angle > 1e-4f;
        if (clamped)
            direction = Vector3.Transform(forward, Quaternion.Slerp(Quaternion.Identity, MathUtil.FromToRotation(forward, direction), limit / angle));

        for (int i = 0; i < Chain.Length; i++)
        {
            var (id, share, body) = Chain[i];
            var bone = skeleton.GetBone(id);
            if (bone is null) continue;
            float fraction = share * (body ? bodyWeight : headWeight) * weight;
            if (fraction <= 0f) continue;
            // The eyes sit off the pivots and move as the bones turn, so aim from where they are now; a bone
            // that takes the whole remaining turn settles it in a few passes.
            int passes = fraction >= 1f ? 3 : 1;
            for (int pass = 0; pass < passes; pass++)
            {
                var aim = clamped ? direction : NormalizedOrAway(target - EyeCentre(skeleton, head), direction);
                var facing = Vector3.Transform(headForward, head.Rotation);
                var turn = MathUtil.FromToRotation(facing, aim);
                bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, MathUtil.Clamp01(fraction)) * bone.Rotation;
            }
        }

        if (eyesWeight <= 0f) return;
        var faceNow = Vector3.Transform(headForward, head.Rotation);
        TurnEye(skeleton, HumanBodyBones.LeftEye, target, faceNow, eyesWeight * weight);
        TurnEye(skeleton, HumanBodyBones.RightEye, target, faceNow, eyesWeight * weight);
    }

    private static void TurnEye(HumanSkeleton skeleton, HumanBodyBones id, Vector3 target, Vector3 face, float fraction)
    {
        var eye = skeleton.GetBone(id);
        if (eye is null) return;
        var toTarget = MathUtil.NormalizedOrZero(target - eye.Position);
        if (toTarget == Vector3.Zero) return;
        float angle = MathUtil.Angle(face, toTarget);
        if (angle > EyeLimit)
            toTarget = Vector3.Transform(face, Quaternion.Slerp(Quaternion.Identity, MathUtil.FromToRotation(face, toTarget), EyeLimit / angle));
        var eyeForward = Vector3.Transform(skeleton.RestForwardInBone(id), eye.Rotation);
        var turn = MathUtil.FromToRotation(eyeForward, toTarget);
        eye.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, MathUtil.Clamp01(fraction)) * eye.Rotation;
    }

    private static Vector3 NormalizedOrAway(Vector3 v, Vector3 fallback)
    {
        var n = MathUtil.NormalizedOrZero(v);
        return n == Vector3.Zero ? fallback : n;
    }

    private static Vector3 EyeCentre(HumanSkeleton skeleton, Scenes.Transform head)
    {
        var left = skeleton.GetBone(HumanBodyBones.LeftEye);
        var right = skeleton.GetBone(HumanBodyBones.RightEye);
        if (left is not null && right is not null) return (left.Position + right.Position) * 0.5f;
        return head.Position;
    }
}
