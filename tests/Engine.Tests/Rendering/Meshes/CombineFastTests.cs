/*
 * Checks the joining of skinned parts that share one skeleton of 20 bones.
 * MeshCombine.MergeIntoOneSubmesh lays the parts end to end and raises the bone indices of each by
 * a whole skeleton, while SkinnedMeshOptimizer.CombineFast leaves a renderer with one mesh, one
 * material and every vertex on its part's own bone numbers. Part builds inputs whose positions,
 * weights and bindposes all depend on k, so each value in a result can be traced to the part it
 * came from.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Rendering.Meshes;

public class CombineFastTests
{
    private const int Bones = 20;

    /// <summary>Ten vertices on bones (v + k) mod 20 and (v + k + 1) mod 20, two submeshes of one triangle each.</summary>
    private static Mesh Part(int k)
    {
        var mesh = new Mesh("Part " + k);
        mesh.SetVertices(Enumerable.Range(0, 10).Select(v => new Vector3(v, k, 0f)).ToArray());
        // Vertex 3 of Part(1), for example, hangs on bones 4 and 5 with weights 0.75 and 0.25.
        mesh.SetBoneWeights(Enumerable.Range(0, 10).Select(v => new BoneWeight
        {
            BoneIndex0 = (v + k) % Bones, Weight0 = 0.75f,
            BoneIndex1 = (v + k + 1) % Bones, Weight1 = 0.25f,
        }).ToArray());
        // The bindposes differ from part to part through k, which lets a test tell whose were
        // kept.
        mesh.Bindposes = Enumerable.Range(0, Bones).Select(b => Matrix4x4.CreateTranslation(k, -b, 0f)).ToArray();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 7, 8, 9 }, 1);
        return mesh;
    }

    [Fact]
    public void The_engine_combination_raises_each_inputs_bones_by_a_skeleton_and_puts_every_triangle_in_one_submesh()
    {
        var parts = new[] { Part(0), Part(1), Part(2) };

        var combined = MeshCombine.MergeIntoOneSubmesh(parts, Bones);

        Assert.Equal(30, combined.VertexCount);
        Assert.Equal(1, combined.SubMeshCount);
        // Each part adds 10 to the indices, and both of its submeshes come before the next part's:
        // part 1 gives 10, 11, 12 and then 17, 18, 19.
        Assert.Equal(new[] { 0, 1, 2, 7, 8, 9, 10, 11, 12, 17, 18, 19, 20, 21, 22, 27, 28, 29 }, combined.GetTriangles(0));
        var weights = combined.BoneWeights;
        for (int v = 0; v < 30; v++)
        {
            var source = parts[v / 10].BoneWeights[v % 10];
            // The whole division comes first: vertex 23 is vertex 3 of part 2, so its bone 5 is
            // raised by 2 * 20 = 40 to 45.
            int shift = v / 10 * Bones;
            Assert.True(weights[v].BoneIndex0 == source.BoneIndex0 + shift && weights[v].BoneIndex1 == source.BoneIndex1 + shift,
                $"vertex {v}: {weights[v]} should be {source} raised by {shift}");
        }
        // The merge raises bone indices but supplies no bindposes to go with them.
        Assert.Empty(combined.Bindposes);
    }

    [Fact]
    public void Combining_fast_gives_one_submesh_and_one_material_with_every_vertex_on_its_own_bones_again()
    {
        var parts = new[] { Part(0), Part(1), Part(2) };
        var holder = GameObject.CreateTemplate("Body");
        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        var bones = Enumerable.Range(0, Bones).Select(b => GameObject.CreateTemplate("Bone " + b).Transform).ToArray<Transform?>();
        var material = new Material("Body", Color.White);

        SkinnedMeshOptimizer.CombineFast(renderer, bones[0], bones, parts, material);

        var mesh = renderer.SharedMesh!;
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new Material?[] { material }, renderer.SharedMaterials);
        var weights = mesh.BoneWeights;
        // The whole weight is compared with the part's own, so no shift by a skeleton may be left
        // in the indices.
        for (int v = 0; v < 30; v++)
            Assert.True(weights[v] == parts[v / 10].BoneWeights[v % 10], $"vertex {v}: {weights[v]} should be {parts[v / 10].BoneWeights[v % 10]}");
        // All parts hang on the same bones, so one set of bindposes serves the mesh, and it is the
        // first part's.
        Assert.Equal(parts[0].Bindposes, mesh.Bindposes);
        Assert.Equal(bones, renderer.Bones);
        Assert.Same(bones[0], renderer.RootBone);
        // The parts place their vertices at x from 0 to 9 and y from 0 to 2, and the bounds have
        // to cover all three.
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(9f, 2f, 0f), mesh.Bounds.Max);
    }

    /// <summary>
    /// An empty list returns without touching the renderer's mesh. A null entry throws, and the
    /// message counts from zero, so the second mesh is called Mesh 1.
    /// </summary>
    [Fact]
    public void Combining_no_meshes_leaves_the_renderer_alone_and_a_missing_one_is_named()
    {
        var renderer = GameObject.CreateTemplate("Body").AddComponent<SkinnedMeshRenderer>();
        var before = new Mesh("Before");
        renderer.SharedMesh = before;

        SkinnedMeshOptimizer.CombineFast(renderer, null, Array.Empty<Transform?>(), Array.Empty<Mesh>(), null);
        Assert.Same(before, renderer.SharedMesh);

        var error = Assert.Throws<ArgumentException>(() => SkinnedMeshOptimizer.CombineFast(renderer, null, new Transform?[Bones], new[] { Part(0), null! }, null));
        Assert.Contains("Mesh 1", error.Message);
    }

    [Fact]
    public void An_input_without_some_channels_is_filled_with_defaults()
    {
        var coloured = Part(0);
        coloured.SetColors(Enumerable.Repeat(new Color(1f, 0f, 0f), 10).ToArray());
        coloured.SetUVs(Enumerable.Repeat(Vector2.One, 10).ToArray());
        var plain = new Mesh("Plain");
        plain.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        plain.SetTriangles(new[] { 0, 1, 2 }, 0);

        var combined = MeshCombine.MergeIntoOneSubmesh(new[] { coloured, plain }, Bones);

        // The first part has 10 vertices, so vertex 12 is the last one of the plain mesh.
        Assert.Equal(Color.White, combined.Colors[12]);
        Assert.Equal(Vector2.Zero, combined.UV[12]);
        // The missing weights are zero, but their indices of 0 are still raised by one skeleton to
        // 20 like the rest of that input. Mesh.CombineMeshes differs here and leaves the whole
        // weight at its default.
        Assert.Equal(new BoneWeight { BoneIndex0 = Bones, BoneIndex1 = Bones, BoneIndex2 = Bones, BoneIndex3 = Bones }, combined.BoneWeights[12]);
        Assert.Empty(combined.Normals);
    }
}
