using System.Numerics;
using CoinTower.Authoring.Gizmos;
using CoinTower.Authoring.Track;
using CoinTower.Engine;
using CoinTower.Engine.Gizmos;
using CoinTower.Game.Camera;
using CoinTower.Game.Character;
using CoinTower.Game.Run;
using CoinTower.Game.Stack;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.Gizmos;

/// <summary>
/// The authoring drawing of the game's components that take their drawing calls as arguments (sensors, guide
/// points, foot paths, bobbing) or that live in a package (the track path), hooked into a
/// <see cref="GizmoRecorder"/>. Components that implement <see cref="IGizmoDrawer"/> themselves (the mesh
/// builder, the mesh debugger) need nothing here.
/// </summary>
public static class GameGizmos
{
    /// <summary>Colour of the track's centre line and edges.</summary>
    public static readonly Color PathColor = new(1f, 0.85f, 0.1f, 0.9f);

    private const float PointRadius = 0.08f;

    private static readonly Action<Matrix4x4, Color> WireCubeUnderMatrix = (matrix, color) =>
    {
        Gizmo.Matrix = matrix;
        Gizmo.Color = color;
        Gizmo.DrawWireCube(Vector3.Zero, Vector3.One);
        Gizmo.Matrix = Matrix4x4.Identity;
    };

    private static readonly Action<Vector3, float, Color> WireCubeOfEdge = (center, edge, color) =>
    {
        Gizmo.Color = color;
        Gizmo.DrawWireCube(center, new Vector3(edge));
    };

    private static readonly Action<Vector3, Vector3, Color> Line = (from, to, color) =>
    {
        Gizmo.Color = color;
        Gizmo.DrawLine(from, to);
    };

    private static readonly Action<Vector3, Vector3, Color> Ray = (from, direction, color) =>
    {
        Gizmo.Color = color;
        Gizmo.DrawRay(from, direction);
    };

    private static readonly Action<Vector3, Color> Point = (at, color) =>
    {
        Gizmo.Color = color;
        Gizmo.DrawSphere(at, PointRadius);
    };

    private static readonly Action<Vector3, float, Color> Circle = (center, radius, color) =>
    {
        Gizmo.Color = color;
        GizmosUtility.DrawHorizontalCircle(center, radius);
    };

    /// <summary>Adds the drawers of the track path, sensors, guide points, foot paths and bobbing to <paramref name="recorder"/>.</summary>
    public static void Register(GizmoRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        recorder.AddDrawer<SplinePath>(DrawPath);
        recorder.AddDrawer<PlayerMovement>(movement => movement.sensor?.DrawGizmos(WireCubeUnderMatrix));
        recorder.AddDrawer<CoinStack_Jellified>(stack => stack.sensor?.DrawGizmos(WireCubeUnderMatrix));
        recorder.AddDrawer<PathGuidePoints>(guides => guides.DrawGizmos(Point, Circle, Line));
        recorder.AddDrawer<FootIK>(feet => feet.DrawGizmos(WireCubeOfEdge, Line));
        recorder.AddDrawer<FakeBobbing>(bobbing => bobbing.DrawGizmos(Ray));
    }

    /// <summary>
    /// A path's centre line and its two edges (half the path's width to each side) at every distance-cache
    /// step, and a small sphere on every waypoint.
    /// </summary>
    public static void DrawPath(SplinePath path)
    {
        int waypoints = path.WaypointCount;
        if (waypoints == 0) return;
        Gizmo.Color = PathColor;
        int steps = Math.Max(1, (waypoints - 1) * Math.Max(1, path.resolution));
        float step = path.MaxPos / steps;
        float half = path.width * 0.5f;
        Edges(path, 0f, half, out var centre, out var left, out var right);
        for (int i = 1; i <= steps; i++)
        {
            Edges(path, step * i, half, out var nextCentre, out var nextLeft, out var nextRight);
            Gizmo.DrawLine(centre, nextCentre);
            Gizmo.DrawLine(left, nextLeft);
            Gizmo.DrawLine(right, nextRight);
            centre = nextCentre;
            left = nextLeft;
            right = nextRight;
        }
        for (int i = 0; i < waypoints; i++) Gizmo.DrawWireSphere(path.Transform.TransformPoint(path.GetWaypointLocalPosition(i)), 0.25f);
    }

    private static void Edges(SplinePath path, float pathUnits, float half, out Vector3 centre, out Vector3 left, out Vector3 right)
    {
        centre = path.EvaluatePosition(pathUnits);
        var across = Vector3.Transform(Vector3.UnitX, path.EvaluateOrientation(pathUnits)) * half;
        left = centre - across;
        right = centre + across;
    }
}
