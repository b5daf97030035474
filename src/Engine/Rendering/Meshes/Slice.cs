using System.Numerics;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// One cross-section of a sweep placed in space: a ring of vertices around <see cref="center"/>, built from a
/// circle, a rectangle or a custom 2D profile. The frame of every ring is n̂ = normalised
/// <see cref="normal"/> (the travel direction), r̂ = normalised right and û = normalised (n̂ × r̂) (its up);
/// seen looking along n̂ the circular and rectangular rings run clockwise, and a custom ring follows its points.
/// </summary>
public struct Slice
{
    /// <summary>The ring, in ring order.</summary>
    public Vector3[] vertices;

    /// <summary>The direction the sweep travels at this slice, as passed in (not normalised).</summary>
    public Vector3 normal;

    /// <summary>The slice centre, as passed in.</summary>
    public Vector3 center;

    /// <summary>
    /// A circle of <paramref name="segments"/> + 1 vertices. Vertex i sits at angle θ = i·360/segments + 180
    /// degrees: vertex 0 at the bottom (−û), a quarter of the way round on the left (−r̂), the top at half, the
    /// right at three quarters, and the last vertex on vertex 0 again (the seam, where the texture's u wraps).
    /// The radius is applied twice, as the saved road meshes were made, so the ring's radius is
    /// <paramref name="radius"/> × <paramref name="radius"/>: 0.5 gives a ring of radius 0.25.
    /// </summary>
    public Slice(Vector3 center, Vector3 normal, Vector3 right, float radius, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        this.center = center;
        this.normal = normal;
        Frame(normal, right, out var r, out var u);
        vertices = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            // Single precision, in this order, so rebuilt rings match the baked ones bit for bit.
            float degrees = (float)i * 360f / segments + 180f;
            float theta = degrees * 0.017453292f;
            vertices[i] = center + MathF.Sin(theta) * radius * (r * radius) + MathF.Cos(theta) * radius * (u * radius);
        }
    }

    /// <summary>
    /// A rectangle of half-extents <paramref name="size"/> (x along r̂, y along û): exactly 4 vertices, top left,
    /// top right, bottom right, bottom left. No vertex is repeated.
    /// </summary>
    public Slice(Vector3 center, Vector3 normal, Vector3 right, Vector2 size)
    {
        this.center = center;
        this.normal = normal;
        Frame(normal, right, out var r, out var u);
        vertices = new[]
        {
            center - r * size.X + u * size.Y,
            center + r * size.X + u * size.Y,
            center + r * size.X - u * size.Y,
            center - r * size.X - u * size.Y,
        };
    }

    /// <summary>A custom profile: one vertex per point, in list order, at centre + r̂·x + û·y.</summary>
    public Slice(Vector3 center, Vector3 normal, Vector3 right, IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        this.center = center;
        this.normal = normal;
        Frame(normal, right, out var r, out var u);
        vertices = new Vector3[points.Count];
        for (int k = 0; k < vertices.Length; k++) vertices[k] = center + r * points[k].X + u * points[k].Y;
    }

    /// <summary>The vertex at <paramref name="index"/> in ring order.</summary>
    public readonly Vector3 this[int index] => vertices[index];

    /// <summary>Number of ring vertices (0 for a default slice).</summary>
    public readonly int VertexCount => vertices?.Length ?? 0;

    private static void Frame(Vector3 normal, Vector3 right, out Vector3 r, out Vector3 u)
    {
        var n = Vector3.Normalize(normal);
        r = Vector3.Normalize(right);
        u = Vector3.Normalize(Vector3.Cross(n, r));
    }
}
