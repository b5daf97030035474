/*
 * Saves a renderer's mesh as JSON and loads it back. Write picks the mesh, builds the JSON text in
 * memory and hands it to LevelFileText.WriteAtomically; Read parses such a file and rebuilds the
 * mesh along with the material and bone names. The two methods share no state, only a format: the
 * property names and the order of numbers in a row must match on both sides, so a change to one
 * needs the same change in the other. Numbers writes one row of floats, and Rows turns a list of
 * such rows back into typed values.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using CoinTower.Authoring.Files;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author;

/// <summary>
/// A combined mesh as a file the game can load: one JSON object with the mesh's name, its vertex channels
/// (only those it has), its submeshes, its bind poses, the renderer's materials (name and colour) and, for a
/// skinned mesh, the names of its bones and root bone. Numbers are written so they read back exactly.
/// </summary>
internal static class MeshFile
{
    /// <summary>What a mesh file holds besides the mesh: the renderer's material and bone names.</summary>
    public sealed record Contents(Mesh Mesh, IReadOnlyList<(string Name, Color Color)> Materials, IReadOnlyList<string> Bones, string? RootBone);

    /// <summary>Writes the renderer's mesh and materials to <paramref name="path"/>, atomically (the old file stays whole until the new one is complete).</summary>
    public static void Write(string path, Renderer renderer)
    {
        // A skinned renderer's own mesh is the bind pose; its drawn mesh is this frame's skinned copy.
        var mesh = (renderer is SkinnedMeshRenderer skinned ? skinned.SharedMesh : renderer.Mesh)
            ?? throw new AuthorFailureException($"{renderer.GameObject.Name} has no mesh to write");
        // The JSON is built in memory first, so an exception while building it leaves the file at
        // the path untouched.
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last of its output;
        // reading the buffer before that could give truncated JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", mesh.Name);
            Vectors(json, "vertices", mesh.VertexData);
            // Vertices are written even when there are none, but an empty optional channel is left
            // out, and Rows gives an empty array for it on reading.
            if (mesh.NormalData.Length > 0) Vectors(json, "normals", mesh.NormalData);
            if (mesh.TangentData.Length > 0)
            {
                json.WriteStartArray("tangents");
                foreach (var t in mesh.TangentData) Numbers(json, t.X, t.Y, t.Z, t.W);
                json.WriteEndArray();
            }
            if (mesh.ColorData.Length > 0)
            {
                json.WriteStartArray("colors");
                foreach (var c in mesh.ColorData) Numbers(json, c.R, c.G, c.B, c.A);
                json.WriteEndArray();
            }
            if (mesh.UVData.Length > 0)
            {
                json.WriteStartArray("uv");
                foreach (var uv in mesh.UVData) Numbers(json, uv.X, uv.Y);
                json.WriteEndArray();
            }
            // Each row holds eight numbers, index and weight alternating for four bones. The
            // indices go through the float helper too, which is why Read casts them back to int.
            if (mesh.BoneWeightData.Length > 0)
            {
                json.WriteStartArray("boneWeights");
                foreach (var w in mesh.BoneWeightData) Numbers(json, w.BoneIndex0, w.Weight0, w.BoneIndex1, w.Weight1, w.BoneIndex2, w.Weight2, w.BoneIndex3, w.Weight3);
                json.WriteEndArray();
            }
            if (mesh.BindposeData.Length > 0)
            {
                json.WriteStartArray("bindposes");
                // The sixteen elements go row by row, M11 to M44, which is the parameter order of
                // the Matrix4x4 constructor that Read calls.
                foreach (var m in mesh.BindposeData)
                    Numbers(json, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
                json.WriteEndArray();
            }
            json.WriteStartArray("submeshes");
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                json.WriteStartArray();
                foreach (int index in mesh.GetTriangleData(s)) json.WriteNumberValue(index);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteStartArray("materials");
            foreach (var material in renderer.SharedMaterials)
            {
                json.WriteStartObject();
                // An empty material slot is written as "None" in white rather than skipped, so
                // later materials keep their positions in the list.
                json.WriteString("name", material?.Name ?? "None");
                var c = material?.Color ?? Color.White;
                json.WritePropertyName("color");
                Numbers(json, c.R, c.G, c.B, c.A);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            // The root bone is written only inside this branch, so a skinned renderer with no
            // bones gets neither property. A null bone becomes an empty name, which keeps the
            // later names at their own indices.
            if (renderer is SkinnedMeshRenderer { Bones.Length: > 0 } withBones)
            {
                json.WriteStartArray("bones");
                foreach (var bone in withBones.Bones) json.WriteStringValue(bone?.GameObject.Name ?? "");
                json.WriteEndArray();
                if (withBones.RootBone is { } root) json.WriteString("rootBone", root.GameObject.Name);
            }
            json.WriteEndObject();
        }
        LevelFileText.WriteAtomically(path, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }

    /// <summary>Reads a file written by <see cref="Write"/>.</summary>
    /// <exception cref="JsonException">The file is not a mesh file.</exception>
    public static Contents Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var root = document.RootElement;
        var mesh = new Mesh(root.GetProperty("name").GetString() ?? "Mesh");
        mesh.SetVertices(Rows(root, "vertices", r => new Vector3(r[0], r[1], r[2])));
        mesh.SetNormals(Rows(root, "normals", r => new Vector3(r[0], r[1], r[2])));
        mesh.SetTangents(Rows(root, "tangents", r => new Vector4(r[0], r[1], r[2], r[3])));
        mesh.SetColors(Rows(root, "colors", r => new Color(r[0], r[1], r[2], r[3])));
        mesh.SetUVs(Rows(root, "uv", r => new Vector2(r[0], r[1])));
        mesh.SetBoneWeights(Rows(root, "boneWeights", r => new BoneWeight
        {
            BoneIndex0 = (int)r[0], Weight0 = r[1], BoneIndex1 = (int)r[2], Weight1 = r[3],
            BoneIndex2 = (int)r[4], Weight2 = r[5], BoneIndex3 = (int)r[6], Weight3 = r[7],
        }));
        mesh.Bindposes = Rows(root, "bindposes", r => new Matrix4x4(r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7], r[8], r[9], r[10], r[11], r[12], r[13], r[14], r[15]));
        var submeshes = root.GetProperty("submeshes");
        // The count is set before the loop fills the submeshes, numbered from 0 in file order.
        mesh.SubMeshCount = submeshes.GetArrayLength();
        int s = 0;
        foreach (var list in submeshes.EnumerateArray()) mesh.SetTriangles(list.EnumerateArray().Select(i => i.GetInt32()).ToArray(), s++);

        var materials = new List<(string, Color)>();
        foreach (var m in root.GetProperty("materials").EnumerateArray())
        {
            var c = m.GetProperty("color").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            materials.Add((m.GetProperty("name").GetString() ?? "", new Color(c[0], c[1], c[2], c[3])));
        }
        // Both properties are optional: without them the bone list is empty and the root bone is
        // null.
        var bones = root.TryGetProperty("bones", out var b) ? b.EnumerateArray().Select(n => n.GetString() ?? "").ToList() : new List<string>();
        string? rootBone = root.TryGetProperty("rootBone", out var r0) ? r0.GetString() : null;
        return new Contents(mesh, materials, bones, rootBone);
    }

    private static void Vectors(Utf8JsonWriter json, string name, ReadOnlySpan<Vector3> values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) Numbers(json, v.X, v.Y, v.Z);
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes one inner array, such as [0.5,1] for a UV pair. Utf8JsonWriter rejects NaN and
    /// infinity with an exception, so a mesh containing either is not saved.
    /// </summary>
    private static void Numbers(Utf8JsonWriter json, params float[] values)
    {
        json.WriteStartArray();
        foreach (float value in values) json.WriteNumberValue(value);
        json.WriteEndArray();
    }

    /// <summary>
    /// Builds one value per inner array, in file order: "uv" holding [[0,1],[0.5,0]] gives two
    /// Vector2 values. A row needs at least as many numbers as the make function indexes; extra
    /// ones are ignored.
    /// </summary>
    private static T[] Rows<T>(JsonElement root, string name, Func<float[], T> make)
    {
        if (!root.TryGetProperty(name, out var rows)) return Array.Empty<T>();
        var result = new T[rows.GetArrayLength()];
        int i = 0;
        foreach (var row in rows.EnumerateArray()) result[i++] = make(row.EnumerateArray().Select(v => v.GetSingle()).ToArray());
        return result;
    }
}
