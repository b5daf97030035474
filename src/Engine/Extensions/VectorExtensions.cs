using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Extensions;

/// <summary>Vector helpers: space conversions, snapping to axes, per-axis offsets and products.</summary>
public static class VectorExtensions
{
    /// <summary>The transform's local-to-world conversion of a point (position, rotation and scale of it and its parents).</summary>
    public static Vector3 ToWorldPoint(this Vector3 localPoint, Transform transform) => transform.TransformPoint(localPoint);

    /// <summary>The transform's world-to-local conversion of a point.</summary>
    public static Vector3 ToLocalPoint(this Vector3 worldPoint, Transform transform) => transform.InverseTransformPoint(worldPoint);

    /// <summary>
    /// |value − a| ÷ |b − a|: how far along from a to b the value lies, by distance. Neither clamped nor
    /// signed (a value on the far side of a gives a positive result); b equal to a divides by zero.
    /// </summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value) => (value - a).Length() / (b - a).Length();

    /// <summary>
    /// The unit axis vector nearest in direction: the component with the largest absolute value becomes its
    /// sign (±1, with 0 counting as +), the others 0. Ties go to the lower index; the zero vector gives +X.
    /// </summary>
    public static Vector3 SnapVector(this Vector3 vector)
    {
        float bestMagnitude = -float.MaxValue;
        int bestIndex = 1;
        float bestSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float component = vector[i];
            float magnitude = MathF.Abs(component);
            if (magnitude > bestMagnitude)
            {
                bestMagnitude = magnitude;
                bestIndex = i;
                bestSign = component < 0f ? -1f : 1f;
            }
        }
        var result = Vector3.Zero;
        result[bestIndex] = bestSign;
        return result;
    }

    /// <summary>The axis of <see cref="SnapVector"/>: the first component of the snapped vector whose absolute value exceeds 0.1.</summary>
    public static Axis AxisFromVector(this Vector3 vector)
    {
        var snapped = vector.SnapVector();
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(snapped[i]) > 0.1f) return (Axis)i;
        // A snapped vector always has one component of ±1.
        throw new NotImplementedException($"No axis for {vector}.");
    }

    /// <summary><paramref name="vectorB"/> − <paramref name="vectorA"/> with every component but <paramref name="axis"/> set to 0.</summary>
    public static Vector3 GetOffsetOnAxis(this Vector3 vectorA, Vector3 vectorB, Axis axis)
    {
        var offset = vectorB - vectorA;
        var result = Vector3.Zero;
        result[(int)axis] = offset[(int)axis];
        return result;
    }

    /// <summary>The component-wise product.</summary>
    public static Vector3 MultiplyAxiswise(this Vector3 vectorA, Vector3 vectorB) => vectorA * vectorB;

    /// <summary>position + rotation · localPoint: a pose applied to a point, without scale.</summary>
    public static Vector3 TransformPoint(this (Vector3 Position, Quaternion Rotation) transform, Vector3 localPoint)
        => transform.Position + Vector3.Transform(localPoint, transform.Rotation);

    /// <summary>inverse(rotation) · (worldPoint − position): the inverse of <see cref="TransformPoint"/>.</summary>
    public static Vector3 InverseTransformPoint(this (Vector3 Position, Quaternion Rotation) transform, Vector3 worldPoint)
        => Vector3.Transform(worldPoint - transform.Position, Quaternion.Inverse(transform.Rotation));
}
