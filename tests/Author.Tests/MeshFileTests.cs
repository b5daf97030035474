/*
 * Writes meshes through MeshFile.Write and compares what MeshFile.Read returns, or the raw text,
 * with the source. Triangle builds the mesh, with all optional channels or none, and Renderer
 * wraps it in a game object with two material slots, since Write takes a renderer and not a mesh.
 * xUnit makes a new instance for each test, so each gets its own host and path, and Dispose cleans
 * up both.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author.Tests;

/// <summary>A mesh file holds the channels a mesh has, and only those, and reads back as it was written.</summary>
public sealed class MeshFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The GUID keeps tests that run at the same time from sharing a file.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"coin-tower-mesh-{Guid.NewGuid():N}.json");

    public void Dispose()
    {
        // File.Delete does nothing when the file is absent, which is the case after the test whose
        // write fails.
        File.Delete(_path);
        _host.Dispose();
    }

    /// <summary>
    /// Builds one triangle. With everyChannel false it has positions and indices only, which lets
    /// the tests tell absent channels from filled ones.
    /// </summary>
    private static Mesh Triangle(bool everyChannel)
    {
        var mesh = new Mesh("Triangle");
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        if (everyChannel)
        {
            mesh.SetNormals(new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ });
            mesh.SetTangents(new[] { new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, -1), new Vector4(0, 1, 0, 1) });
            // 0.25, 0.5 and 0.75 are exact in binary, and the values differ per component, so
            // swapped or dropped components would show up.
            mesh.SetColors(new[] { Color.Red, Color.White, new Color(0.25f, 0.5f, 0.75f, 0.5f) });
            mesh.SetUVs(new[] { Vector2.Zero, Vector2.UnitX, new Vector2(0.5f, 1f) });
            // The weights of each vertex add up to 1, and bone indices 0 and 1 match the two bind
            // poses set below.
            mesh.SetBoneWeights(new[]
            {
                new BoneWeight { BoneIndex0 = 0, Weight0 = 1f },
                new BoneWeight { BoneIndex0 = 1, Weight0 = 0.5f, BoneIndex1 = 0, Weight1 = 0.5f },
                new BoneWeight { BoneIndex0 = 1, Weight0 = 1f },
            });
            mesh.Bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) };
        }
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        return mesh;
    }

    private MeshRenderer Renderer(Mesh mesh)
    {
        var go = new GameObject("Item");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        // The second slot is left null on purpose, to cover a renderer with an unassigned
        // material.
        renderer.SharedMaterials = new Material?[] { new Material("Stone", new Color(0.5f, 0.5f, 0.5f)), null };
        return renderer;
    }

    [Fact]
    public void A_mesh_with_every_channel_reads_back_as_it_was_written()
    {
        var mesh = Triangle(everyChannel: true);
        MeshFile.Write(_path, Renderer(mesh));

        var back = MeshFile.Read(_path);
        Assert.Equal("Triangle", back.Mesh.Name);
        Assert.Equal(mesh.Vertices, back.Mesh.Vertices);
        Assert.Equal(mesh.Normals, back.Mesh.Normals);
        Assert.Equal(mesh.Tangents, back.Mesh.Tangents);
        Assert.Equal(mesh.Colors, back.Mesh.Colors);
        Assert.Equal(mesh.UV, back.Mesh.UV);
        Assert.Equal(mesh.BoneWeights, back.Mesh.BoneWeights);
        Assert.Equal(mesh.Bindposes, back.Mesh.Bindposes);
        Assert.Equal(new[] { 0, 1, 2 }, back.Mesh.GetTriangles(0));
        // The null slot keeps its place in the list and reads back as "None" in white, so material
        // indices still match the slots.
        Assert.Equal(new[] { ("Stone", new Color(0.5f, 0.5f, 0.5f)), ("None", Color.White) }, back.Materials);
        // Bones come from the renderer, and this plain MeshRenderer has none, even though the mesh
        // itself carries weights and bind poses.
        Assert.Empty(back.Bones);
        Assert.Null(back.RootBone);
        Assert.EndsWith("}\n", File.ReadAllText(_path));
    }

    [Fact]
    public void A_mesh_of_positions_only_writes_no_empty_channels()
    {
        MeshFile.Write(_path, Renderer(Triangle(everyChannel: false)));

        string text = File.ReadAllText(_path);
        // The quotes around the name make the search match a JSON key, not a longer word that
        // contains it.
        foreach (var channel in new[] { "normals", "tangents", "colors", "uv", "boneWeights", "bindposes", "bones" })
            Assert.DoesNotContain($"\"{channel}\"", text);
        var back = MeshFile.Read(_path);
        Assert.Equal(3, back.Mesh.Vertices.Length);
        // A channel missing from the file reads back as an empty array, not null; Assert.Empty
        // would fail on null.
        Assert.Empty(back.Mesh.Normals);
    }

    [Fact]
    public void A_renderer_without_a_mesh_is_named_in_the_failure()
    {
        var go = new GameObject("Empty");
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Contains("Empty has no mesh to write", Assert.Throws<AuthorFailureException>(() => MeshFile.Write(_path, renderer)).Message);
        // The failed write must not leave an empty or partial file behind.
        Assert.False(File.Exists(_path));
    }
}
