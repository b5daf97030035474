using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Gizmos;

/// <summary>
/// The authoring drawing operations the game's components use in their gizmo drawing (see
/// <see cref="IGizmoDrawer"/>): arrows, planes, boxes and spheres. Every filled shape is drawn twice, a
/// translucent solid at alpha 0.2 and an outline at alpha 0.5; the alpha of the colour passed in is ignored.
/// </summary>
/// <remarks>
/// <see cref="DrawPlane"/> and the <c>DrawCube</c> overloads leave the gizmo matrix they set in place, and
/// every operation leaves the gizmo colour at the last colour it used: a caller that draws in world space
/// next resets the matrix itself.
/// </remarks>
public static class GizmosUtility
{
    private const float SolidAlpha = 0.2f;
    private const float OutlineAlpha = 0.5f;
    private const float ArrowHeadLength = 0.01f;
    private const int CircleSegments = 24;

    private static readonly Quaternion HeadLeft = MathUtil.Euler(0f, 45f, 0f);
    private static readonly Quaternion HeadRight = MathUtil.Euler(0f, -45f, 0f);

    /// <summary>
    /// A line from <paramref name="start"/> to <paramref name="end"/> in the current gizmo colour, with a small
    /// head (two strokes 0.01 long, ±45° about the world vertical) at its midpoint pointing back at the start.
    /// Equal points draw a zero-length line and no visible head.
    /// </summary>
    public static void DrawArrow(Vector3 start, Vector3 end)
    {
        Gizmo.DrawLine(start, end);
        var mid = (start + end) * 0.5f;
        var back = MathUtil.NormalizedOrZero(start - end);
        Gizmo.DrawLine(mid, mid + Vector3.Transform(back, HeadLeft) * ArrowHeadLength);
        Gizmo.DrawLine(mid, mid + Vector3.Transform(back, HeadRight) * ArrowHeadLength);
    }

    /// <summary>A square of edge <paramref name="side"/> at <paramref name="center"/> facing along <paramref name="normal"/> (world up as the up hint).</summary>
    public static void DrawPlane(Vector3 center, float side, Vector3 normal, Color color)
    {
        Gizmo.Matrix = Trs(center, MathUtil.LookRotation(normal, Vector3.UnitY), new Vector3(side, side, 0f));
        DrawUnitCube(color);
    }

    /// <summary>The unit cube at the origin under <paramref name="matrix"/> (row vectors, local to world).</summary>
    public static void DrawCube(Matrix4x4 matrix, Color color)
    {
        Gizmo.Matrix = matrix;
        DrawUnitCube(color);
    }

    /// <summary>A box of full <paramref name="size"/> at the transform's world position and rotation (its scale is not used).</summary>
    public static void DrawCube(Transform transform, Vector3 size, Color color)
        => DrawCube(Trs(transform.Position, transform.Rotation, size), color);

    /// <summary>A sphere at <paramref name="position"/> of <paramref name="radius"/>, under the current gizmo matrix.</summary>
    public static void DrawSphere(Vector3 position, float radius, Color color)
    {
        Gizmo.Color = color.WithAlpha(SolidAlpha);
        Gizmo.DrawSphere(position, radius);
        Gizmo.Color = color.WithAlpha(OutlineAlpha);
        Gizmo.DrawWireSphere(position, radius);
    }

    /// <summary>An editor icon; the game has no icon drawing, so this draws nothing.</summary>
    public static void DrawIcon(Vector3 worldPos, string icon, float offset = 2f, bool allowScaling = false)
    {
    }

    /// <summary>translation · rotation · scale as one row-vector matrix (scale applied first).</summary>
    public static Matrix4x4 Trs(Vector3 translation, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    private static void DrawUnitCube(Color color)
    {
        Gizmo.Color = color.WithAlpha(SolidAlpha);
        Gizmo.DrawCube(Vector3.Zero, Vector3.One);
        Gizmo.Color = color.WithAlpha(OutlineAlpha);
        Gizmo.DrawWireCube(Vector3.Zero, Vector3.One);
    }

    /// <summary>A circle of <paramref name="radius"/> round <paramref name="center"/> in the horizontal plane, in the current gizmo colour.</summary>
    public static void DrawHorizontalCircle(Vector3 center, float radius)
    {
        var previous = center + new Vector3(radius, 0f, 0f);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            var next = center + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            Gizmo.DrawLine(previous, next);
            previous = next;
        }
    }
}
