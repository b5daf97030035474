using System.Numerics;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// Builders for the basic shapes content is made of. Every mesh is centred on its local origin, has
/// normals and texture coordinates, one submesh, and faces outward (triangles clockwise seen from outside).
/// Keep segment counts low: the desktop may draw on a software rasteriser, where triangles cost.
/// </summary>
public static class Primitives
{
    /// <summary>A box of the given full size, with flat faces (24 vertices, 12 triangles).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var w = new MeshWriter();
        // Each face: its normal and two in-plane axes whose cross gives the normal's direction.
        Face(w, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(w, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(w, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(w, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(w, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(w, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return w.ToMesh(name);
    }

    /// <summary>A cube of the given edge length.</summary>
    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>
    /// An upright cylinder (axis +Y) of <paramref name="radius"/> and full <paramref name="height"/>, with flat
    /// caps and a smooth side of <paramref name="segments"/> facets (at least 3). A coin is a short one with
    /// 10 to 14 segments.
    /// </summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, string name = "Cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A cylinder needs at least 3 segments.");
        var w = new MeshWriter();
        float half = height * 0.5f;
        int sideStart = w.Count;
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            float angle = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            w.Vertex(dir * radius + new Vector3(0f, -half, 0f), dir, new Vector2(u, 0f));
            w.Vertex(dir * radius + new Vector3(0f, half, 0f), dir, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = sideStart + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            w.Quad(b0, t0, t1, b1);
        }
        Cap(w, radius, half, segments, Vector3.UnitY);
        Cap(w, radius, -half, segments, -Vector3.UnitY);
        return w.ToMesh(name);
    }

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, string name = "Sphere")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings.");
        var w = new MeshWriter();
        Lathe(w, segments, rings, ring =>
        {
            float polar = MathF.PI * ring / rings;
            return (radius * MathF.Sin(polar), -radius * MathF.Cos(polar), MathF.Sin(polar), -MathF.Cos(polar), (float)ring / rings);
        });
        return w.ToMesh(name);
    }

    /// <summary>
    /// An upright capsule (axis +Y): a cylinder of <paramref name="radius"/> with half-sphere ends, whose full
    /// height including the ends is <paramref name="height"/> (at least twice the radius).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int ringsPerCap = 5, string name = "Capsule")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A capsule needs at least 3 segments.");
        if (ringsPerCap < 1) throw new ArgumentOutOfRangeException(nameof(ringsPerCap), ringsPerCap, "A capsule needs at least 1 ring per cap.");
        float cylinderHalf = MathF.Max(0f, height * 0.5f - radius);
        var w = new MeshWriter();
        // Rings 0..ringsPerCap walk the lower cap up to its equator, the rest the upper cap from its equator.
        int rings = ringsPerCap * 2 + 1;
        float totalHeight = 2f * (cylinderHalf + radius);
        Lathe(w, segments, rings, ring =>
        {
            bool upper = ring > ringsPerCap;
            int capRing = upper ? ring - 1 : ring;
            float polar = MathF.PI * capRing / (ringsPerCap * 2);
            float ny = -MathF.Cos(polar);
            float r = MathF.Sin(polar);
            float y = radius * ny + (upper ? cylinderHalf : -cylinderHalf);
            return (radius * r, y, r, ny, totalHeight > 0f ? (y + totalHeight * 0.5f) / totalHeight : 0f);
        });
        return w.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XY plane facing -Z (towards a camera looking along +Z), two triangles.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var w = new MeshWriter();
        float x = width * 0.5f, y = height * 0.5f;
        var n = -Vector3.UnitZ;
        int a = w.Vertex(new Vector3(-x, -y, 0f), n, new Vector2(0f, 0f));
        int b = w.Vertex(new Vector3(-x, y, 0f), n, new Vector2(0f, 1f));
        int c = w.Vertex(new Vector3(x, y, 0f), n, new Vector2(1f, 1f));
        int d = w.Vertex(new Vector3(x, -y, 0f), n, new Vector2(1f, 0f));
        w.Quad(a, b, c, d);
        return w.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y: <paramref name="width"/> along X, <paramref name="length"/> along Z.</summary>
    public static Mesh Plane(float width = 10f, float length = 10f, string name = "Plane")
    {
        var w = new MeshWriter();
        float x = width * 0.5f, z = length * 0.5f;
        var n = Vector3.UnitY;
        int a = w.Vertex(new Vector3(-x, 0f, -z), n, new Vector2(0f, 0f));
        int b = w.Vertex(new Vector3(-x, 0f, z), n, new Vector2(0f, 1f));
        int c = w.Vertex(new Vector3(x, 0f, z), n, new Vector2(1f, 1f));
        int d = w.Vertex(new Vector3(x, 0f, -z), n, new Vector2(1f, 0f));
        w.Quad(a, b, c, d);
        return w.ToMesh(name);
    }

    private static void Face(MeshWriter w, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        var centre = normal * half;
        var r = right * half;
        var u = up * half;
        int a = w.Vertex(centre - r - u, normal, new Vector2(0f, 0f));
        int b = w.Vertex(centre - r + u, normal, new Vector2(0f, 1f));
        int c = w.Vertex(centre + r + u, normal, new Vector2(1f, 1f));
        int d = w.Vertex(centre + r - u, normal, new Vector2(1f, 0f));
        w.Quad(a, b, c, d);
    }

    private static void Cap(MeshWriter w, float radius, float y, int segments, Vector3 normal)
    {
        int centre = w.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = w.Count;
        for (int i = 0; i < segments; i++)
        {
            float angle = (float)i / segments * MathF.Tau;
            float s = MathF.Sin(angle), c = MathF.Cos(angle);
            w.Vertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (int i = 0; i < segments; i++) w.Triangle(centre, first + i, first + (i + 1) % segments);
    }

    /// <summary>A surface of revolution about +Y: each ring gives (radius, y, normal radius, normal y, v).</summary>
    private static void Lathe(MeshWriter w, int segments, int rings, Func<int, (float R, float Y, float NR, float NY, float V)> ring)
    {
        int start = w.Count;
        for (int j = 0; j <= rings; j++)
        {
            var (r, y, nr, ny, v) = ring(j);
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float angle = u * MathF.Tau;
                float s = MathF.Sin(angle), c = MathF.Cos(angle);
                w.Vertex(new Vector3(s * r, y, c * r), MathUtil.NormalizedOrZero(new Vector3(s * nr, ny, c * nr)), new Vector2(u, v));
            }
        }
        int stride = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * stride + i, b = a + stride, c = b + 1, d = a + 1;
                w.Quad(a, b, c, d);
            }
        }
    }

    /// <summary>Collects vertices and triangles, turning every triangle to face the way its vertex normals point.</summary>
    private sealed class MeshWriter
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            // Degenerate triangles (at a pole) are dropped; they would only cost rasteriser time.
            if (face.LengthSquared() < 1e-14f) return;
            var want = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(_positions);
            mesh.SetNormals(_normals);
            mesh.SetUVs(_uvs);
            mesh.SetTriangles(_indices, 0);
            return mesh;
        }
    }
}
