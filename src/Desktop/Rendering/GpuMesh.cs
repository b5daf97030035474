using System.Numerics;
using System.Runtime.InteropServices;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using Raylib_cs;
using Color = CoinTower.Engine.Color;
using Mesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine <see cref="Mesh"/>: vertex arrays with positions, texture coordinates,
/// normals and colours, and 16-bit index buffers. A mesh of up to 65535 vertices is one chunk holding every
/// vertex as it is; a bigger one is split into chunks of at most that many vertices each. Each chunk keeps
/// where every submesh's triangles start and how many indices they have, so a submesh draws with its own
/// material. Attribute locations are raylib's defaults (0 position, 1 uv, 2 normal, 3 colour).
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxChunkVertices = 65535;
    private const int FloatType = 0x1406;

    private readonly List<Chunk> _chunks = new();
    public GpuMesh(Mesh mesh, int id)
    {
        Id = id;
        Upload(mesh);
    }

    /// <summary>A number unique to this copy, for grouping draws of the same mesh.</summary>
    public int Id { get; }

    /// <summary>The mesh version the GPU copy matches.</summary>
    public int Version { get; private set; }

    public int LayoutVersion { get; private set; }

    /// <summary>Frame number when the copy was last drawn; long-unused copies are freed.</summary>
    public long LastUsedFrame { get; set; }

    public int ChunkCount => _chunks.Count;

    /// <summary>Brings the GPU copy up to date: vertex data in place when only that changed, else a new upload.</summary>
    public void Refresh(Mesh mesh)
    {
        if (mesh.Version == Version) return;
        if (mesh.LayoutVersion == LayoutVersion && _chunks.Count == 1 && _chunks[0].Direct)
        {
            _chunks[0].WriteVertices(mesh, update: true);
            Version = mesh.Version;
            return;
        }
        Unload();
        Upload(mesh);
    }

    /// <summary>
    /// Draws <paramref name="instances"/> copies of one submesh with the shader and uniforms already set, each
    /// placed and coloured by one record of the instance buffer starting at <paramref name="byteOffset"/>.
    /// </summary>
    public void DrawInstanced(int submesh, int instances, uint instanceBuffer, int byteOffset)
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            if (submesh >= chunk.SubmeshCounts.Length) continue;
            int count = chunk.SubmeshCounts[submesh];
            if (count == 0) continue;
            Rlgl.EnableVertexArray(chunk.Vao);
            InstanceBuffer.Bind(instanceBuffer, byteOffset);
            Rlgl.DrawVertexArrayElementsInstanced(chunk.SubmeshStarts[submesh], count, null, instances);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Indices one draw of <paramref name="submesh"/> sends, over every chunk (three per triangle).</summary>
    public int IndexCount(int submesh)
    {
        int count = 0;
        for (int i = 0; i < _chunks.Count; i++)
            if (submesh < _chunks[i].SubmeshCounts.Length) count += _chunks[i].SubmeshCounts[submesh];
        return count;
    }

    public void Unload()
    {
        foreach (var chunk in _chunks) chunk.Unload();
        _chunks.Clear();
    }

    private void Upload(Mesh mesh)
    {
        Version = mesh.Version;
        LayoutVersion = mesh.LayoutVersion;
        if (mesh.VertexCount == 0) return;
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            var chunk = new Chunk(direct: true, mesh.SubMeshCount);
            chunk.WriteVertices(mesh, update: false);
            var indices = new List<ushort>(mesh.IndexCount);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangleData(s);
                chunk.SubmeshStarts[s] = indices.Count;
                chunk.SubmeshCounts[s] = tris.Length;
                for (int i = 0; i < tris.Length; i++) indices.Add((ushort)tris[i]);
            }
            chunk.WriteIndices(CollectionsMarshal.AsSpan(indices));
            _chunks.Add(chunk);
            return;
        }
        UploadSplit(mesh);
    }

    /// <summary>Cuts a big mesh into chunks by triangles, each with its own compact vertex set.</summary>
    private void UploadSplit(Mesh mesh)
    {
        var remap = new int[mesh.VertexCount];
        var picked = new List<int>();
        var indices = new List<ushort>();
        Chunk? chunk = null;
        int stamp = 0;
        var stamps = new int[mesh.VertexCount];

        void Flush()
        {
            if (chunk is null) return;
            chunk.WriteVertices(mesh, CollectionsMarshal.AsSpan(picked));
            chunk.WriteIndices(CollectionsMarshal.AsSpan(indices));
            _chunks.Add(chunk);
            chunk = null;
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangleData(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (chunk is null || picked.Count + 3 > MaxChunkVertices)
                {
                    Flush();
                    chunk = new Chunk(direct: false, mesh.SubMeshCount);
                    picked.Clear();
                    indices.Clear();
                    stamp++;
                }
                if (chunk.SubmeshCounts[s] == 0) chunk.SubmeshStarts[s] = indices.Count;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (stamps[v] != stamp)
                    {
                        stamps[v] = stamp;
                        remap[v] = picked.Count;
                        picked.Add(v);
                    }
                    indices.Add((ushort)remap[v]);
                }
                chunk.SubmeshCounts[s] += 3;
            }
        }
        Flush();
    }

    /// <summary>One vertex array with its buffers.</summary>
    private sealed class Chunk
    {
        private uint _positions, _uvs, _normals, _colors, _indices;
        private Vector3[]? _scratch3;
        private Vector2[]? _scratch2;
        private Color[]? _scratchColors;

        public Chunk(bool direct, int submeshes)
        {
            Direct = direct;
            SubmeshStarts = new int[submeshes];
            SubmeshCounts = new int[submeshes];
            Vao = Rlgl.LoadVertexArray();
        }

        /// <summary>True when the chunk holds the mesh's vertices in their own order (updates can go in place).</summary>
        public bool Direct { get; }
        public uint Vao { get; }
        public int[] SubmeshStarts { get; }
        public int[] SubmeshCounts { get; }

        /// <summary>Writes every vertex of the mesh (direct chunks).</summary>
        public void WriteVertices(Mesh mesh, bool update)
        {
            int n = mesh.VertexCount;
            var positions = mesh.VertexData;
            var normals = mesh.NormalData.Length == n ? mesh.NormalData : FlatNormals(mesh);
            var uvs = mesh.UVData.Length == n ? mesh.UVData : Zeros2(n);
            var colors = mesh.ColorData.Length == n ? mesh.ColorData : White(n);
            Write(positions, normals, uvs, colors, update);
        }

        /// <summary>Writes the chosen vertices of the mesh, in the order picked (split chunks).</summary>
        public void WriteVertices(Mesh mesh, ReadOnlySpan<int> picked)
        {
            int n = picked.Length;
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var uvs = new Vector2[n];
            var colors = new Color[n];
            var sourceNormals = mesh.NormalData.Length == mesh.VertexCount ? mesh.NormalData : FlatNormals(mesh);
            for (int i = 0; i < n; i++)
            {
                int v = picked[i];
                positions[i] = mesh.VertexData[v];
                normals[i] = sourceNormals[v];
                uvs[i] = mesh.UVData.Length == mesh.VertexCount ? mesh.UVData[v] : Vector2.Zero;
                colors[i] = mesh.ColorData.Length == mesh.VertexCount ? mesh.ColorData[v] : Color.White;
            }
            Write(positions, normals, uvs, colors, update: false);
        }

        public void WriteIndices(ReadOnlySpan<ushort> indices)
        {
            Rlgl.EnableVertexArray(Vao);
            fixed (ushort* p = indices) _indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }

        private void Write(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, bool update)
        {
            if (update)
            {
                fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(_positions, p, positions.Length * sizeof(Vector3), 0);
                fixed (Vector3* p = normals) Rlgl.UpdateVertexBuffer(_normals, p, normals.Length * sizeof(Vector3), 0);
                fixed (Vector2* p = uvs) Rlgl.UpdateVertexBuffer(_uvs, p, uvs.Length * sizeof(Vector2), 0);
                fixed (Color* p = colors) Rlgl.UpdateVertexBuffer(_colors, p, colors.Length * sizeof(Color), 0);
                return;
            }
            Rlgl.EnableVertexArray(Vao);
            fixed (Vector3* p = positions) _positions = Attribute(0, 3, p, positions.Length * sizeof(Vector3));
            fixed (Vector2* p = uvs) _uvs = Attribute(1, 2, p, uvs.Length * sizeof(Vector2));
            fixed (Vector3* p = normals) _normals = Attribute(2, 3, p, normals.Length * sizeof(Vector3));
            fixed (Color* p = colors) _colors = Attribute(3, 4, p, colors.Length * sizeof(Color));
            Rlgl.DisableVertexArray();
        }

        private static uint Attribute(uint location, int components, void* data, int bytes)
        {
            // Dynamic: meshes that change (skinned characters, rebuilt tracks) are updated in place.
            uint vbo = Rlgl.LoadVertexBuffer(data, bytes, true);
            Rlgl.SetVertexAttribute(location, components, FloatType, false, 0, 0);
            Rlgl.EnableVertexAttribute(location);
            return vbo;
        }

        public void Unload()
        {
            Rlgl.UnloadVertexBuffer(_positions);
            Rlgl.UnloadVertexBuffer(_uvs);
            Rlgl.UnloadVertexBuffer(_normals);
            Rlgl.UnloadVertexBuffer(_colors);
            Rlgl.UnloadVertexBuffer(_indices);
            Rlgl.UnloadVertexArray(Vao);
        }

        /// <summary>A mesh without normals still gets light: each vertex takes the normal of a face it is on.</summary>
        private ReadOnlySpan<Vector3> FlatNormals(Mesh mesh)
        {
            var copy = mesh.Clone();
            copy.RecalculateNormals();
            _scratch3 = copy.Normals;
            return _scratch3;
        }

        private ReadOnlySpan<Vector2> Zeros2(int n)
        {
            if (_scratch2 is null || _scratch2.Length != n) _scratch2 = new Vector2[n];
            return _scratch2;
        }

        private ReadOnlySpan<Color> White(int n)
        {
            if (_scratchColors is null || _scratchColors.Length != n)
            {
                _scratchColors = new Color[n];
                Array.Fill(_scratchColors, Color.White);
            }
            return _scratchColors;
        }
    }
}
