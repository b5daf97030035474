/*
 * Turns a JSON frame dump into plain arrays and vector and matrix values that can be used without
 * touching JSON again. Read is the way in: it parses the whole file, fills the frame's fixed
 * values through small converters, then appends submeshes and objects in file order. Objects refer
 * to submeshes by number, so that order is part of the data. Nothing is transposed or rescaled
 * here; Program and ProbeMeshes adapt the values for raylib.
 */
using System.Numerics;
using System.Text.Json;

namespace CoinTower.RenderProbe;

/// <summary>
/// A frame the game wrote with <c>--dump-frame</c>: the window size, the camera's view and projection
/// (row-vector matrices, M11 first), the light, ambient, fog and clear colours, the submeshes and the objects.
/// </summary>
internal sealed class DumpedFrame
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public Vector3 CameraPosition { get; private init; }
    public Matrix4x4 View { get; private init; }
    public Matrix4x4 Projection { get; private init; }
    public Vector3 LightDirection { get; private init; }
    public Vector3 LightColor { get; private init; }
    public Vector3 AmbientSky { get; private init; }
    public Vector3 AmbientGround { get; private init; }
    public Vector3 ClearColor { get; private init; }

    /// <summary>Fog start and end distances in metres.</summary>
    public Vector2 Fog { get; private init; }

    /// <summary>
    /// The position in this list is the number that DumpedObject.Mesh refers to, so entries must
    /// not be reordered or dropped: an object with mesh 2 draws Meshes[2].
    /// </summary>
    public List<DumpedMesh> Meshes { get; } = new();
    public List<DumpedObject> Objects { get; } = new();

    /// <summary>
    /// Every property except a mesh's colours is required. GetProperty throws KeyNotFoundException
    /// when one is missing, so no half-filled frame is returned.
    /// </summary>
    public static DumpedFrame Read(string path)
    {
        // A JsonElement is valid only until its document is disposed, which happens on return, so
        // everything the frame keeps is copied out into structs and arrays first.
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        var camera = root.GetProperty("camera");
        var fog = root.GetProperty("fog");
        var frame = new DumpedFrame
        {
            Width = root.GetProperty("width").GetInt32(),
            Height = root.GetProperty("height").GetInt32(),
            CameraPosition = Vec3(camera.GetProperty("position")),
            View = Matrix(camera.GetProperty("view")),
            Projection = Matrix(camera.GetProperty("projection")),
            LightDirection = Vec3(root.GetProperty("lightDirection")),
            LightColor = Vec3(root.GetProperty("lightColor")),
            AmbientSky = Vec3(root.GetProperty("ambientSky")),
            AmbientGround = Vec3(root.GetProperty("ambientGround")),
            ClearColor = Vec3(root.GetProperty("clearColor")),
            Fog = new Vector2(fog[0].GetSingle(), fog[1].GetSingle()),
        };
        // Colours may be left out and become an empty array, which ProbeMeshes replaces with
        // white. Normals must be present but may be empty, and ProbeMeshes then computes them from
        // the faces.
        foreach (var mesh in root.GetProperty("meshes").EnumerateArray())
            frame.Meshes.Add(new DumpedMesh(Floats(mesh.GetProperty("positions")), Floats(mesh.GetProperty("normals")),
                mesh.TryGetProperty("colors", out var colors) ? Floats(colors) : Array.Empty<float>(), Ints(mesh.GetProperty("triangles"))));
        foreach (var item in root.GetProperty("objects").EnumerateArray())
        {
            var c = item.GetProperty("color");
            frame.Objects.Add(new DumpedObject(
                item.GetProperty("mesh").GetInt32(),
                Matrix(item.GetProperty("transform")),
                new Vector4(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle()),
                Vec3(item.GetProperty("emission")),
                item.GetProperty("transparent").GetBoolean(),
                item.GetProperty("doubleSided").GetBoolean(),
                item.GetProperty("unlit").GetBoolean()));
        }
        return frame;
    }

    private static Vector3 Vec3(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    private static Matrix4x4 Matrix(JsonElement e)
    {
        var m = new Matrix4x4();
        // The 16 numbers are read row by row: element 7 lands in m[1, 3] (M24), and elements 12 to
        // 14 land in M41 to M43, the translation of a row-vector matrix.
        for (int i = 0; i < 16; i++) m[i / 4, i % 4] = e[i].GetSingle();
        return m;
    }

    private static float[] Floats(JsonElement e)
    {
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var v in e.EnumerateArray()) values[i++] = v.GetSingle();
        return values;
    }

    private static int[] Ints(JsonElement e)
    {
        var values = new int[e.GetArrayLength()];
        int i = 0;
        foreach (var v in e.EnumerateArray()) values[i++] = v.GetInt32();
        return values;
    }
}

/// <summary>One submesh as the game drew it: xyz positions, normals and rgba vertex colours (either may be empty) and triangle indices.</summary>
internal sealed record DumpedMesh(float[] Positions, float[] Normals, float[] Colors, int[] Triangles);

/// <summary>One drawn copy of a submesh: its model matrix (row-vector), base colour, emission and material flags.</summary>
internal sealed record DumpedObject(int Mesh, Matrix4x4 Transform, Vector4 Color, Vector3 Emission, bool Transparent, bool DoubleSided, bool Unlit);
