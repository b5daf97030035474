using System.Numerics;
using Raylib_cs;

namespace CoinTower.RenderProbe;

/// <summary>
/// The dumped submeshes uploaded as raylib meshes. raylib's meshes index with 16 bits, so a submesh of more
/// than 65535 vertices becomes several meshes (cut by triangles), drawn one after the other; every other
/// submesh is one mesh. A submesh dumped without normals gets face normals summed per vertex; one without
/// vertex colours gets white ones, so every mesh carries the colour attribute the game's meshes carry.
/// </summary>
internal sealed unsafe class ProbeMeshes
{
    private const int MaxVertices = 65535;
    private readonly List<Mesh[]> _parts = new();

    public ProbeMeshes(IReadOnlyList<DumpedMesh> meshes)
    {
        foreach (var mesh in meshes) _parts.Add(Upload(mesh));
    }

    /// <summary>The raylib meshes of dumped submesh <paramref name="index"/>.</summary>
    public Mesh[] PartsOf(int index) => _parts[index];

    /// <summary>Triangles one draw of dumped submesh <paramref name="index"/> sends.</summary>
    public int TrianglesOf(int index)
    {
        int count = 0;
        foreach (var part in _parts[index]) count += part.TriangleCount;
        return count;
    }

    public void Unload()
    {
        foreach (var parts in _parts)
            foreach (var part in parts) Raylib.UnloadMesh(part);
        _parts.Clear();
    }

    private static Mesh[] Upload(DumpedMesh source)
    {
        int vertexCount = source.Positions.Length / 3;
        var normals = source.Normals.Length == source.Positions.Length ? source.Normals : FaceNormals(source);
        var colors = source.Colors.Length == vertexCount * 4 ? source.Colors : White(vertexCount);
        if (vertexCount <= MaxVertices) return new[] { Part(source.Positions, normals, colors, source.Triangles, null) };
        var parts = new List<Mesh>();
        var remap = new Dictionary<int, int>();
        var picked = new List<int>();
        var indices = new List<int>();
        for (int t = 0; t + 2 < source.Triangles.Length; t += 3)
        {
            if (picked.Count + 3 > MaxVertices)
            {
                parts.Add(Part(source.Positions, normals, colors, indices.ToArray(), picked.ToArray()));
                remap.Clear();
                picked.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = source.Triangles[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = picked.Count;
                    remap.Add(v, local);
                    picked.Add(v);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) parts.Add(Part(source.Positions, normals, colors, indices.ToArray(), picked.ToArray()));
        return parts.ToArray();
    }

    /// <summary>One raylib mesh of the vertices <paramref name="picked"/> (all, in order, when null) and the triangles over them.</summary>
    private static Mesh Part(float[] positions, float[] normals, float[] colors, int[] triangles, int[]? picked)
    {
        int n = picked?.Length ?? positions.Length / 3;
        var mesh = new Mesh(n, triangles.Length / 3);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            int v = picked?[i] ?? i;
            for (int k = 0; k < 3; k++)
            {
                mesh.Vertices[i * 3 + k] = positions[v * 3 + k];
                mesh.Normals[i * 3 + k] = normals[v * 3 + k];
            }
            for (int k = 0; k < 4; k++) mesh.Colors[i * 4 + k] = (byte)Math.Clamp((int)MathF.Round(colors[v * 4 + k] * 255f), 0, 255);
        }
        for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static float[] White(int vertexCount)
    {
        var colors = new float[vertexCount * 4];
        Array.Fill(colors, 1f);
        return colors;
    }

    private static float[] FaceNormals(DumpedMesh source)
    {
        var p = source.Positions;
        var sums = new Vector3[p.Length / 3];
        var t = source.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = new Vector3(p[t[i] * 3], p[t[i] * 3 + 1], p[t[i] * 3 + 2]);
            var b = new Vector3(p[t[i + 1] * 3], p[t[i + 1] * 3 + 1], p[t[i + 1] * 3 + 2]);
            var c = new Vector3(p[t[i + 2] * 3], p[t[i + 2] * 3 + 1], p[t[i + 2] * 3 + 2]);
            var face = Vector3.Cross(b - a, c - a);
            sums[t[i]] += face;
            sums[t[i + 1]] += face;
            sums[t[i + 2]] += face;
        }
        var normals = new float[p.Length];
        for (int v = 0; v < sums.Length; v++)
        {
            var n = sums[v].LengthSquared() > 0f ? Vector3.Normalize(sums[v]) : Vector3.UnitY;
            normals[v * 3] = n.X;
            normals[v * 3 + 1] = n.Y;
            normals[v * 3 + 2] = n.Z;
        }
        return normals;
    }
}
