using System.Numerics;
using CoinTower.Engine.UI;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Draws filled shapes through rlgl as triangles: rectangles, rounded rectangles and ellipses in any
/// element plane, with edges smoothed over about one pixel (a fading rim), optional outline rings, soft
/// shadows and a vertical gradient. The outline of a shape is generated for a chosen outward offset, so
/// insets, rims and shadows are the same shape grown or shrunk. Buffers are reused.
/// </summary>
internal sealed class ShapeDrawer
{
    private const int MaxPoints = 256;
    private readonly Vector3[] _a = new Vector3[MaxPoints];
    private readonly Vector3[] _b = new Vector3[MaxPoints];
    private readonly Vector2[] _local = new Vector2[MaxPoints];

    /// <summary>How a shape is traced: kind, box, corner radius and the number of points around it.</summary>
    public readonly record struct Outline(ImageShape Shape, UIRect Box, float Radius, int Points);

    /// <summary>Chooses how finely to trace a shape that is <paramref name="pixelsPerUnit"/> pixels per unit on screen.</summary>
    public static Outline Plan(ImageShape shape, UIRect box, float radius, float pixelsPerUnit)
    {
        switch (shape)
        {
            case ImageShape.RoundedRectangle:
            {
                float r = MathF.Min(radius, MathF.Min(box.Width, box.Height) * 0.5f);
                int perCorner = Math.Clamp((int)MathF.Ceiling(r * pixelsPerUnit / 2.5f), 2, 16);
                return new Outline(shape, box, MathF.Max(0f, r), perCorner * 4);
            }
            case ImageShape.Ellipse:
            {
                float perimeter = MathF.PI * (box.Width + box.Height) * 0.5f * pixelsPerUnit;
                return new Outline(shape, box, 0f, Math.Clamp((int)(perimeter / 5f), 16, MaxPoints));
            }
            default:
                return new Outline(ImageShape.RoundedRectangle, box, 0f, 8);
        }
    }

    /// <summary>
    /// Fills the shape grown by <paramref name="grow"/> (negative shrinks) with its edge faded over
    /// <paramref name="feather"/> units centred on that edge. Colours blend from bottom to top by height.
    /// </summary>
    public void Fill<TProjector>(in TProjector projector, in Outline outline, float grow, float feather, EngineColor bottom, EngineColor top)
        where TProjector : struct, IProjector
    {
        int n = outline.Points;
        Trace(outline, grow - feather * 0.5f, _local);
        Project(projector, _local, _a, n);
        var centreLocal = outline.Box.Center;
        var centre = projector.Project(centreLocal);
        var centreColor = Gradient(outline.Box, centreLocal.Y, bottom, top);

        Rlgl.CheckRenderBatchLimit(n * 3 * 3);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(centre, centreColor, 1f);
            Vertex(_a[i], Gradient(outline.Box, _local[i].Y, bottom, top), 1f);
            Vertex(_a[j], Gradient(outline.Box, _local[j].Y, bottom, top), 1f);
        }
        if (feather > 0f)
        {
            Trace(outline, grow + feather * 0.5f, _local);
            Project(projector, _local, _b, n);
            RingTriangles(outline, _a, 1f, _b, 0f, n, bottom, top);
        }
        Rlgl.End();
    }

    /// <summary>
    /// A ring just inside the edge of the shape grown by <paramref name="grow"/>: <paramref name="width"/>
    /// units wide, both rims faded over <paramref name="feather"/>.
    /// </summary>
    public void Ring<TProjector>(in TProjector projector, in Outline outline, float grow, float width, float feather, EngineColor color)
        where TProjector : struct, IProjector
    {
        int n = outline.Points;
        Rlgl.CheckRenderBatchLimit(n * 6 * 3);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        float outer = grow;
        float inner = grow - width;
        Band(projector, outline, inner + feather * 0.5f, 1f, outer - feather * 0.5f, 1f, color);
        Band(projector, outline, outer - feather * 0.5f, 1f, outer + feather * 0.5f, 0f, color);
        Band(projector, outline, inner + feather * 0.5f, 1f, inner - feather * 0.5f, 0f, color);
        Rlgl.End();
    }

    /// <summary>A textured quad over a box, with texture coordinates u0..u1 left to right and v0 (top) .. v1 (bottom).</summary>
    public static void TexturedBox<TProjector>(in TProjector projector, UIRect box, uint texture, float u0, float v0, float u1, float v1, EngineColor color)
        where TProjector : struct, IProjector
    {
        var tl = projector.Project(new Vector2(box.X, box.YMax));
        var tr = projector.Project(new Vector2(box.XMax, box.YMax));
        var br = projector.Project(new Vector2(box.XMax, box.Y));
        var bl = projector.Project(new Vector2(box.X, box.Y));
        Quad(texture, tl, tr, br, bl, u0, v0, u1, v1, color);
    }

    /// <summary>One textured quad given its corners on screen (clockwise from the top-left), each with its window depth.</summary>
    public static void Quad(uint texture, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, float u0, float v0, float u1, float v1, EngineColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(EngineColor.ToByte(color.R), EngineColor.ToByte(color.G), EngineColor.ToByte(color.B), EngineColor.ToByte(color.A));
        Rlgl.TexCoord2f(u0, v0);
        ScreenVertex(tl);
        Rlgl.TexCoord2f(u0, v1);
        ScreenVertex(bl);
        Rlgl.TexCoord2f(u1, v1);
        ScreenVertex(br);
        Rlgl.TexCoord2f(u1, v0);
        ScreenVertex(tr);
        Rlgl.End();
    }

    private void Band<TProjector>(in TProjector projector, in Outline outline, float fromGrow, float fromAlpha, float toGrow, float toAlpha, EngineColor color)
        where TProjector : struct, IProjector
    {
        int n = outline.Points;
        Trace(outline, fromGrow, _local);
        Project(projector, _local, _a, n);
        Trace(outline, toGrow, _local);
        Project(projector, _local, _b, n);
        RingTriangles(outline, _a, fromAlpha, _b, toAlpha, n, color, color);
    }

    private void RingTriangles(in Outline outline, Vector3[] from, float fromAlpha, Vector3[] to, float toAlpha, int n, EngineColor bottom, EngineColor top)
    {
        // The colour follows the height of the inner rim; the local points of the last trace are close enough.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ci = Gradient(outline.Box, _local[i].Y, bottom, top);
            var cj = Gradient(outline.Box, _local[j].Y, bottom, top);
            Vertex(from[i], ci, fromAlpha);
            Vertex(to[i], ci, toAlpha);
            Vertex(to[j], cj, toAlpha);
            Vertex(from[i], ci, fromAlpha);
            Vertex(to[j], cj, toAlpha);
            Vertex(from[j], cj, fromAlpha);
        }
    }

    private static void Project<TProjector>(in TProjector projector, Vector2[] local, Vector3[] screen, int n)
        where TProjector : struct, IProjector
    {
        for (int i = 0; i < n; i++) screen[i] = projector.Project(local[i]);
    }

    /// <summary>Points around the shape grown outward by <paramref name="grow"/>, counter-clockwise, in local units.</summary>
    private static void Trace(in Outline outline, float grow, Vector2[] points)
    {
        var box = outline.Box;
        int n = outline.Points;
        if (outline.Shape == ImageShape.Ellipse)
        {
            var c = box.Center;
            float rx = MathF.Max(0f, box.Width * 0.5f + grow);
            float ry = MathF.Max(0f, box.Height * 0.5f + grow);
            for (int i = 0; i < n; i++)
            {
                float a = i * (MathF.PI * 2f / n);
                points[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
            }
            return;
        }
        float x0 = box.X - grow, y0 = box.Y - grow, x1 = box.XMax + grow, y1 = box.YMax + grow;
        if (x1 < x0) x0 = x1 = (x0 + x1) * 0.5f;
        if (y1 < y0) y0 = y1 = (y0 + y1) * 0.5f;
        float r = MathF.Max(0f, outline.Radius + grow);
        r = MathF.Min(r, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        int perCorner = n / 4;
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 1 ? x1 - r : x0 + r;
            float cy = corner is 1 or 2 ? y1 - r : y0 + r;
            float start = (corner - 1) * MathF.PI * 0.5f;
            for (int s = 0; s < perCorner; s++)
            {
                float a = start + s * (MathF.PI * 0.5f / (perCorner - 1));
                points[k++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }
    }

    private static EngineColor Gradient(UIRect box, float y, EngineColor bottom, EngineColor top)
    {
        if (bottom == top || box.Height <= 0f) return bottom;
        return EngineColor.Lerp(bottom, top, (y - box.Y) / box.Height);
    }

    private static void Vertex(Vector3 p, EngineColor color, float alpha)
    {
        Rlgl.Color4ub(EngineColor.ToByte(color.R), EngineColor.ToByte(color.G), EngineColor.ToByte(color.B), EngineColor.ToByte(color.A * alpha));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        ScreenVertex(p);
    }

    /// <summary>
    /// A vertex at a screen point and window depth: raylib's 2D projection is a box from 0 to 1 deep in front
    /// of the eye, so eye z 0 .. -1 lands on window depth 0 .. 1.
    /// </summary>
    private static void ScreenVertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);
}
