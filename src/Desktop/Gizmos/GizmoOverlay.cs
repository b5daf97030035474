using System.Numerics;
using CoinTower.Content.Gizmos;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Gizmos;

/// <summary>
/// The debug overlay: the scene's authoring drawing (gizmos) over the picture, through the main camera. F3
/// turns it on and off (the window loop reads the key from the window's queued presses, so a quick tap that comes
/// and goes between two frames counts); while off nothing is collected or drawn. Drawn in 2D on top of everything, without a
/// depth test, so outlines inside or behind solid geometry (a collider under the road) stay visible; lines
/// that pass behind the camera are cut at its near side.
/// </summary>
internal sealed class GizmoOverlay : IOverlayRenderer
{
    private const float LineThickness = 1.5f;
    private const float NearW = 1e-3f;
    private const int CircleSegments = 32;

    private readonly GizmoRecorder _recorder = new();

    public GizmoOverlay(bool enabled = false)
    {
        Enabled = enabled;
        GameGizmos.Register(_recorder);
    }

    /// <summary>Whether the overlay draws; F3 flips it (<see cref="Hosting.WindowLoop"/>).</summary>
    public bool Enabled { get; set; }

    /// <summary>The recorder holding the last frame's commands (for tests).</summary>
    public GizmoRecorder Recorder => _recorder;

    public void Draw(Scene scene, int width, int height)
    {
        if (!Enabled) return;
        var camera = Camera.MainOf(scene);
        if (camera is null) return;

        _recorder.Collect(scene);
        float aspect = (float)width / Math.Max(1, height);
        var projection = new Projection(camera.WorldToCameraMatrix * camera.ProjectionFor(aspect), width, height);
        var commands = _recorder.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            var color = ToRaylib(command.Color);
            switch (command.Shape)
            {
                case GizmoShape.Line:
                    Line(projection, command.From, command.To, color);
                    break;
                case GizmoShape.WireCube:
                    WireCube(projection, command.Matrix, color);
                    break;
                case GizmoShape.SolidCube:
                    SolidCube(projection, command.Matrix, color);
                    break;
                case GizmoShape.WireSphere:
                    WireSphere(projection, command.Center, command.Radius, color);
                    break;
                case GizmoShape.SolidSphere:
                    SolidSphere(projection, camera, command.Center, command.Radius, color);
                    break;
            }
        }
        // Send the batch now, so a screenshot taken before the frame is shown has the overlay in it.
        Rlgl.DrawRenderBatchActive();
    }

    public void Unload()
    {
    }

    // ---- shapes ---------------------------------------------------------------------------------------

    private static void Line(in Projection projection, Vector3 from, Vector3 to, Raylib_cs.Color color)
    {
        if (projection.Segment(from, to, out var a, out var b)) Raylib.DrawLineEx(a, b, LineThickness, color);
    }

    private static Vector3 Corner(in Matrix4x4 matrix, int bits)
        => Vector3.Transform(new Vector3((bits & 1) != 0 ? 0.5f : -0.5f, (bits & 2) != 0 ? 0.5f : -0.5f, (bits & 4) != 0 ? 0.5f : -0.5f), matrix);

    private static void WireCube(in Projection projection, in Matrix4x4 matrix, Raylib_cs.Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = Corner(matrix, i);
        // The twelve edges join corners that differ in one bit.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(projection, corners[i], corners[i | bit], color);
    }

    private static void SolidCube(in Projection projection, in Matrix4x4 matrix, Raylib_cs.Color color)
    {
        // A translucent box looks like its silhouette filled: the convex hull of its projected corners.
        Span<Vector2> points = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
            if (!projection.Point(Corner(matrix, i), out points[i])) return;
        Span<Vector2> hull = stackalloc Vector2[17];
        int count = ConvexHull(points, hull);
        for (int i = 1; i + 1 < count; i++) Triangle(hull[0], hull[i], hull[i + 1], color);
    }

    private static void WireSphere(in Projection projection, Vector3 center, float radius, Raylib_cs.Color color)
    {
        Circle(projection, center, Vector3.UnitX * radius, Vector3.UnitY * radius, color);
        Circle(projection, center, Vector3.UnitY * radius, Vector3.UnitZ * radius, color);
        Circle(projection, center, Vector3.UnitZ * radius, Vector3.UnitX * radius, color);
    }

    private static void SolidSphere(in Projection projection, Camera camera, Vector3 center, float radius, Raylib_cs.Color color)
    {
        if (!projection.Point(center, out var middle)) return;
        var up = Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation);
        if (!projection.Point(center + up * radius, out var rim)) return;
        Raylib.DrawCircleV(middle, MathF.Max(1f, Vector2.Distance(middle, rim)), color);
    }

    private static void Circle(in Projection projection, Vector3 center, Vector3 a, Vector3 b, Raylib_cs.Color color)
    {
        var previous = center + a;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            var next = center + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            Line(projection, previous, next, color);
            previous = next;
        }
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // raylib fills triangles given counter-clockwise on screen (y down); either order comes in here.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>Andrew's monotone chain over at most 8 points into <paramref name="hull"/>; returns the corner count.</summary>
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort by x then y: eight points.
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        return Math.Max(0, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Raylib_cs.Color ToRaylib(EngineColor c)
        => new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    /// <summary>World to raylib screen pixels (origin top-left, y down) through a world-to-clip matrix (row vectors).</summary>
    private readonly struct Projection
    {
        private readonly Matrix4x4 _worldToClip;
        private readonly float _width;
        private readonly float _height;

        public Projection(Matrix4x4 worldToClip, float width, float height)
        {
            _worldToClip = worldToClip;
            _width = width;
            _height = height;
        }

        public bool Point(Vector3 world, out Vector2 screen)
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), _worldToClip);
            screen = ToScreen(clip);
            return clip.W > NearW;
        }

        /// <summary>The part of the segment in front of the camera, in pixels; false when all of it is behind.</summary>
        public bool Segment(Vector3 from, Vector3 to, out Vector2 a, out Vector2 b)
        {
            var p = Vector4.Transform(new Vector4(from, 1f), _worldToClip);
            var q = Vector4.Transform(new Vector4(to, 1f), _worldToClip);
            a = b = default;
            bool pIn = p.W > NearW, qIn = q.W > NearW;
            if (!pIn && !qIn) return false;
            if (!pIn) p = Vector4.Lerp(p, q, (NearW - p.W) / (q.W - p.W));
            else if (!qIn) q = Vector4.Lerp(q, p, (NearW - q.W) / (p.W - q.W));
            a = ToScreen(p);
            b = ToScreen(q);
            return true;
        }

        private Vector2 ToScreen(Vector4 clip)
        {
            float w = MathF.Max(clip.W, NearW);
            return new Vector2((clip.X / w + 1f) * 0.5f * _width, (1f - (clip.Y / w + 1f) * 0.5f) * _height);
        }
    }
}
