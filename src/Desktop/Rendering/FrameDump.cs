using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using CoinTower.Engine.Rendering;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;
using Mesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// What the world pass drew in one frame, written for <c>bench/RenderProbe</c> (<c>--dump-frame FILE</c>): the
/// window size, the camera (position, view and OpenGL projection, row-vector matrices as the engine keeps them:
/// M11, M12 … M44), the sun, ambient, fog and sky colours, every submesh drawn (positions, normals, vertex
/// colours (empty when the mesh has none) and triangles, only the vertices it uses, numbered from 0) and every object drawn (which submesh, its
/// model matrix, base colour, emission and material flags). Shadow casters outside the view are not drawn
/// in the main view and are not written; particles, the sky gradient and the canvas are not meshes and are
/// left out (the probe clears to the horizon colour instead).
/// </summary>
internal sealed class FrameDump
{
    private readonly List<Item> _items = new();
    private readonly Dictionary<(Mesh Mesh, int Submesh), int> _meshIndex = new(ReferenceKeyComparer.Instance);
    private readonly List<(Mesh Mesh, int Submesh)> _meshes = new();

    public FrameDump(string path) => Path = path;

    /// <summary>The file written by <see cref="Write"/>.</summary>
    public string Path { get; }

    /// <summary>Notes one drawn submesh copy.</summary>
    public void Add(Mesh mesh, int submesh, in Matrix4x4 model, Vector4 color, Color emission, Material? material)
    {
        var key = (mesh, submesh);
        if (!_meshIndex.TryGetValue(key, out int index))
        {
            index = _meshes.Count;
            _meshes.Add(key);
            _meshIndex.Add(key, index);
        }
        _items.Add(new Item(index, model, color, new Vector3(emission.R, emission.G, emission.B),
            material is { Transparent: true }, material is { DoubleSided: true }, material is { Unlit: true }));
    }

    /// <summary>Writes the file; the frame's view and lighting are passed in as the renderer used them.</summary>
    public void Write(int width, int height, Vector3 cameraPosition, in Matrix4x4 view, in Matrix4x4 projection,
        Vector3 lightDirection, Vector3 lightColor, Color clear, Vector3 ambientSky, Vector3 ambientGround, Vector2 fogRange)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var stream = File.Create(Path);
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
        json.WriteStartObject("camera");
        Vector(json, "position", cameraPosition);
        Matrix(json, "view", view);
        Matrix(json, "projection", projection);
        json.WriteEndObject();
        Vector(json, "lightDirection", lightDirection);
        Vector(json, "lightColor", lightColor);
        Vector(json, "ambientSky", ambientSky);
        Vector(json, "ambientGround", ambientGround);
        json.WriteStartArray("clearColor");
        json.WriteNumberValue(clear.R);
        json.WriteNumberValue(clear.G);
        json.WriteNumberValue(clear.B);
        json.WriteEndArray();
        json.WriteStartArray("fog");
        json.WriteNumberValue(fogRange.X);
        json.WriteNumberValue(fogRange.Y);
        json.WriteEndArray();

        json.WriteStartArray("meshes");
        foreach (var (mesh, submesh) in _meshes) WriteMesh(json, mesh, submesh);
        json.WriteEndArray();

        json.WriteStartArray("objects");
        foreach (var item in _items)
        {
            json.WriteStartObject();
            json.WriteNumber("mesh", item.Mesh);
            Matrix(json, "transform", item.Model);
            json.WriteStartArray("color");
            json.WriteNumberValue(item.Color.X);
            json.WriteNumberValue(item.Color.Y);
            json.WriteNumberValue(item.Color.Z);
            json.WriteNumberValue(item.Color.W);
            json.WriteEndArray();
            Vector(json, "emission", item.Emission);
            json.WriteBoolean("transparent", item.Transparent);
            json.WriteBoolean("doubleSided", item.DoubleSided);
            json.WriteBoolean("unlit", item.Unlit);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Objects noted so far.</summary>
    public int ObjectCount => _items.Count;

    /// <summary>Distinct submeshes noted so far.</summary>
    public int MeshCount => _meshes.Count;

    private static void WriteMesh(Utf8JsonWriter json, Mesh mesh, int submesh)
    {
        var triangles = mesh.GetTriangleData(submesh);
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var colors = mesh.ColorData;
        bool hasNormals = normals.Length == positions.Length;
        bool hasColors = colors.Length == positions.Length;
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        foreach (int v in triangles)
        {
            if (remap[v] >= 0) continue;
            remap[v] = used.Count;
            used.Add(v);
        }
        json.WriteStartObject();
        json.WriteStartArray("positions");
        foreach (int v in used)
        {
            json.WriteNumberValue(positions[v].X);
            json.WriteNumberValue(positions[v].Y);
            json.WriteNumberValue(positions[v].Z);
        }
        json.WriteEndArray();
        json.WriteStartArray("normals");
        if (hasNormals)
        {
            foreach (int v in used)
            {
                json.WriteNumberValue(normals[v].X);
                json.WriteNumberValue(normals[v].Y);
                json.WriteNumberValue(normals[v].Z);
            }
        }
        json.WriteEndArray();
        json.WriteStartArray("colors");
        if (hasColors)
        {
            foreach (int v in used)
            {
                json.WriteNumberValue(colors[v].R);
                json.WriteNumberValue(colors[v].G);
                json.WriteNumberValue(colors[v].B);
                json.WriteNumberValue(colors[v].A);
            }
        }
        json.WriteEndArray();
        json.WriteStartArray("triangles");
        foreach (int v in triangles) json.WriteNumberValue(remap[v]);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteNumberValue(v.Z);
        json.WriteEndArray();
    }

    private static void Matrix(Utf8JsonWriter json, string name, in Matrix4x4 m)
    {
        json.WriteStartArray(name);
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                json.WriteNumberValue(m[row, column]);
        json.WriteEndArray();
    }

    private readonly record struct Item(int Mesh, Matrix4x4 Model, Vector4 Color, Vector3 Emission, bool Transparent, bool DoubleSided, bool Unlit);

    /// <summary>Meshes compare by reference: two equal-looking meshes are two uploads in the game too.</summary>
    private sealed class ReferenceKeyComparer : IEqualityComparer<(Mesh Mesh, int Submesh)>
    {
        public static readonly ReferenceKeyComparer Instance = new();

        public bool Equals((Mesh Mesh, int Submesh) a, (Mesh Mesh, int Submesh) b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Submesh == b.Submesh;

        public int GetHashCode((Mesh Mesh, int Submesh) key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Mesh), key.Submesh);
    }
}
