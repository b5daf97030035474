using System.Numerics;

namespace CoinTower.Engine.Gizmos;

/// <summary>
/// The drawing calls a gizmo drawer makes, forwarded to <see cref="GizmoRecorder.Current"/>. Outside a
/// recorder's collection nothing is recorded and every call costs next to nothing, so components may call
/// these freely: the drawing shows only while the debug overlay collects it.
/// </summary>
public static class Gizmo
{
    /// <summary>True while a recorder is collecting.</summary>
    public static bool IsRecording => GizmoRecorder.Current is not null;

    /// <summary>Colour of the following calls (white when nothing records).</summary>
    public static Color Color
    {
        get => GizmoRecorder.Current?.Color ?? Color.White;
        set
        {
            if (GizmoRecorder.Current is { } recorder) recorder.Color = value;
        }
    }

    /// <summary>Local-to-world matrix of the following calls (identity when nothing records).</summary>
    public static Matrix4x4 Matrix
    {
        get => GizmoRecorder.Current?.Matrix ?? Matrix4x4.Identity;
        set
        {
            if (GizmoRecorder.Current is { } recorder) recorder.Matrix = value;
        }
    }

    public static void DrawLine(Vector3 from, Vector3 to) => GizmoRecorder.Current?.DrawLine(from, to);

    public static void DrawRay(Vector3 from, Vector3 direction) => GizmoRecorder.Current?.DrawRay(from, direction);

    public static void DrawCube(Vector3 center, Vector3 size) => GizmoRecorder.Current?.DrawCube(center, size);

    public static void DrawWireCube(Vector3 center, Vector3 size) => GizmoRecorder.Current?.DrawWireCube(center, size);

    public static void DrawSphere(Vector3 center, float radius) => GizmoRecorder.Current?.DrawSphere(center, radius);

    public static void DrawWireSphere(Vector3 center, float radius) => GizmoRecorder.Current?.DrawWireSphere(center, radius);
}
