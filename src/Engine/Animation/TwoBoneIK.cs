using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Analytic IK for a limb of two bones (upper leg and lower leg, upper arm and lower arm): turns the root
/// and middle bones so the end reaches a goal, bending the middle joint in the plane that holds the hint.
/// Bone lengths never change; a goal out of reach stretches the limb straight toward it.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Solves one limb in world space.
    /// <paramref name="positionWeight"/> blends the end from where it is (0) to <paramref name="goalPosition"/> (1);
    /// <paramref name="rotationWeight"/> blends the end's world rotation toward <paramref name="goalRotation"/>;
    /// <paramref name="hintWeight"/> turns the bend toward <paramref name="hintPosition"/>, keeping the end where
    /// the goal puts it. <paramref name="fallbackBend"/> is the world direction the middle joint bends to when
    /// the limb is straight and no hint says otherwise.
    /// </summary>
    public static void Solve(Transform root, Transform middle, Transform end,
        Vector3 goalPosition, float positionWeight, Quaternion goalRotation, float rotationWeight,
        Vector3 hintPosition, float hintWeight, Vector3 fallbackBend)
    {
        var a = root.Position;
        var b = middle.Position;
        var c = end.Position;
        float upper = Vector3.Distance(a, b);
        float lower = Vector3.Distance(b, c);
        if (upper < 1e-5f || lower < 1e-5f) return;

        var target = Vector3.Lerp(c, goalPosition, MathUtil.Clamp01(positionWeight));
        var toTarget = target - a;
        float distance = toTarget.Length();
        if (distance > 1e-5f)
        {
            var axis = toTarget / distance;
            var bend = Perpendicular(b - a, axis);
            if (bend.LengthSquared() < 1e-6f * upper * upper) bend = Perpendicular(fallbackBend, axis);
            if (hintWeight > 0f)
            {
                var toHint = Perpendicular(hintPosition - a, axis);
                if (toHint.LengthSquared() > 1e-10f && bend.LengthSquared() > 1e-10f)
                {
                    var from = Vector3.Normalize(bend);
                    var to = Vector3.Normalize(toHint);
                    // Both lie across the axis, so the turn between them is about the axis.
                    float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), axis), Vector3.Dot(from, to));
                    bend = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, angle * MathUtil.Clamp01(hintWeight)));
                }
                else if (toHint.LengthSquared() > 1e-10f)
                {
                    bend = toHint;
                }
            }
            if (bend.LengthSquared() > 1e-12f)
            {
                bend = Vector3.Normalize(bend);
                float reach = Math.Clamp(distance, MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);
                float cos = Math.Clamp((upper * upper + reach * reach - lower * lower) / (2f * upper * reach), -1f, 1f);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var joint = a + axis * (upper * cos) + bend * (upper * sin);
                root.Rotation = MathUtil.FromToRotation(b - a, joint - a) * root.Rotation;
            }
            var jointNow = middle.Position;
            var endNow = end.Position;
            middle.Rotation = MathUtil.FromToRotation(endNow - jointNow, target - jointNow) * middle.Rotation;
        }

        if (rotationWeight > 0f)
            end.Rotation = HumanPose.Nlerp(end.Rotation, goalRotation, MathUtil.Clamp01(rotationWeight));
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);
}
