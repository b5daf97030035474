/*
 * Checks two ways of building one skinned mesh out of submeshes. SkinnedMeshCombiner gathers
 * separate pieces, renumbers the vertices they use and maps bone weights onto the first piece's
 * renderer, while SkinnedMeshCombiner_New folds chosen submeshes of a single source mesh and
 * leaves its vertex list alone. The tests build characters through Character, meshes through
 * Skinned and pieces through Character.Piece, then read the outcome from the result renderer's
 * SharedMesh, SharedMaterials and Bones. Because Skinned writes the vertex number into the
 * position, an expected list can be traced back to the source vertices by hand.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Rendering.Meshes;

public class CombineSkinnedTests
{
    private static readonly Material Red = new("Red", new Color(1f, 0f, 0f));
    private static readonly Material Blue = new("Blue", new Color(0f, 0f, 1f));

    /// <summary>A humanoid character template: skeleton, animator, and a skinned renderer over the given bones.</summary>
    private sealed class Character
    {
        /// <summary>
        /// The skeleton has to exist before the bones are looked up in it. The order of
        /// rendererBones matters: a BoneWeight index is a position in Renderer.Bones, so the same
        /// index can mean different bones on two characters.
        /// </summary>
        public Character(string name, params HumanBodyBones[] rendererBones)
        {
            Root = GameObject.CreateTemplate(name);
            Skeleton = HumanSkeletonBuilder.Build(Root, HumanProportions.Stylised());
            Animator = Root.AddComponent<Animator>();
            Animator.skeleton = Skeleton;
            var body = GameObject.CreateTemplate(name + " body");
            body.Transform.SetParent(Root.Transform, false);
            Renderer = body.AddComponent<SkinnedMeshRenderer>();
            Renderer.Bones = rendererBones.Select(b => Skeleton.GetBone(b)).ToArray();
        }

        public GameObject Root { get; }
        public HumanSkeleton Skeleton { get; }
        public Animator Animator { get; }
        public SkinnedMeshRenderer Renderer { get; }

        /// <summary>
        /// Null stands for the identity because a default argument must be a compile-time constant,
        /// and the plain default of Matrix4x4 is all zeros, which would collapse the piece to a
        /// point.
        /// </summary>
        public SkinnedMeshInstance Piece(Mesh mesh, int submesh, Material material, Matrix4x4? transform = null) => new()
        {
            Mesh = mesh,
            SMR = Renderer,
            SubMeshIndex = submesh,
            Transform = transform ?? Matrix4x4.Identity,
            Material = material,
            Animator = Animator,
        };
    }

    /// <summary>Vertex v at (v, 1, 0); submeshes as given; weight of vertex v on bone v mod <paramref name="bones"/>.</summary>
    private static Mesh Skinned(int vertices, int bones, params int[][] submeshes)
    {
        var mesh = new Mesh("Skinned");
        // The x coordinate equals the vertex number, so a combined vertex shows which source
        // vertex it was copied from.
        mesh.SetVertices(Enumerable.Range(0, vertices).Select(v => new Vector3(v, 1f, 0f)).ToArray());
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitZ, vertices).ToArray());
        mesh.SetTangents(Enumerable.Repeat(new Vector4(1f, 0f, 0f, 1f), vertices).ToArray());
        mesh.SetUVs(Enumerable.Range(0, vertices).Select(v => new Vector2(v * 0.1f, 0f)).ToArray());
        // With 6 vertices and 3 bones the indices run 0, 1, 2, 0, 1, 2, each at full weight, so
        // neighbouring vertices differ whenever there is more than one bone.
        mesh.SetBoneWeights(Enumerable.Range(0, vertices).Select(v => BoneWeight.Single(v % bones)).ToArray());
        // Each bone gets a different translation, so bind poses that were dropped or put in
        // another order would fail a comparison.
        mesh.Bindposes = Enumerable.Range(0, bones).Select(b => Matrix4x4.CreateTranslation(0f, -b, 0f)).ToArray();
        // The count is set first so that every s used in the loop is already a valid submesh
        // number.
        mesh.SubMeshCount = submeshes.Length;
        for (int s = 0; s < submeshes.Length; s++) mesh.SetTriangles(submeshes[s], s);
        return mesh;
    }

    /// <summary>
    /// The first piece uses vertices 0 to 3 and the second uses 2 to 5, four each. Vertices are
    /// shared inside a piece but not across pieces, hence 4 + 4 rather than the 6 of the source.
    /// </summary>
    [Fact]
    public void Two_pieces_of_one_renderer_sharing_vertices_add_each_vertex_once_per_piece_and_keep_the_weights()
    {
        var character = new Character("Runner", HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest);
        // Vertex 0 comes up twice in the first piece; vertices 2 and 3 are in both pieces.
        var mesh = Skinned(6, 3, new[] { 0, 1, 2, 0, 2, 3 }, new[] { 2, 3, 4, 3, 5, 4 });
        var result = new Character("Result").Renderer;

        new SkinnedMeshCombiner().CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(mesh, 0, Red), character.Piece(mesh, 1, Blue) }, result);

        var combined = result.SharedMesh!;
        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(4 + 4, combined.VertexCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, combined.GetTriangles(0));
        // New numbers are handed out in order of first use, starting after the first piece's four:
        // 2 becomes 4, 3 becomes 5, 4 becomes 6 and 5 becomes 7. The triangles 2, 3, 4 and 3, 5, 4
        // therefore read 4, 5, 6 and 5, 7, 6.
        Assert.Equal(new[] { 4, 5, 6, 5, 7, 6 }, combined.GetTriangles(1));
        // Entry i is the source vertex that combined vertex i was copied from; 2 and 3 appear
        // twice because both pieces use them. The same list checks weights, positions and texture
        // coordinates, so these must stay in step.
        var sources = new[] { 0, 1, 2, 3, 2, 3, 4, 5 };
        Assert.Equal(sources.Select(v => mesh.BoneWeights[v]), combined.BoneWeights);
        Assert.Equal(sources.Select(v => mesh.Vertices[v]), combined.Vertices);
        Assert.Equal(sources.Select(v => mesh.UV[v]), combined.UV);
        Assert.Equal(mesh.Bindposes, combined.Bindposes);
        Assert.Equal(new Material?[] { Red, Blue }, result.SharedMaterials);
    }

    [Fact]
    public void A_piece_from_another_character_is_retargeted_through_the_humanoid_bones()
    {
        var first = new Character("First", HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest);
        // These two bones only get the character built. They are replaced below, once the root
        // exists for the tail to be attached to.
        var other = new Character("Other", HumanBodyBones.Chest, HumanBodyBones.Hips);
        var tail = GameObject.CreateTemplate("Tail");
        tail.Transform.SetParent(other.Root.Transform, false);
        // The other renderer's bones: chest, a tail no humanoid bone stands for, hips.
        other.Renderer.Bones = new[] { other.Skeleton.GetBone(HumanBodyBones.Chest), tail.Transform, other.Skeleton.GetBone(HumanBodyBones.Hips) };
        var firstMesh = Skinned(3, 3, new[] { 0, 1, 2 });
        var otherMesh = Skinned(3, 3, new[] { 0, 1, 2 });
        // Against the other renderer's bones, vertex 0 follows the chest, vertex 1 is split 0.7
        // hips and 0.3 tail, and vertex 2 hangs on the tail alone. That covers a bone that maps, a
        // partly lost weight and a wholly lost one.
        otherMesh.SetBoneWeights(new[]
        {
            new BoneWeight { BoneIndex0 = 0, Weight0 = 1f },
            new BoneWeight { BoneIndex0 = 2, Weight0 = 0.7f, BoneIndex1 = 1, Weight1 = 0.3f },
            new BoneWeight { BoneIndex0 = 1, Weight0 = 1f },
        });
        var result = new Character("Result").Renderer;

        new SkinnedMeshCombiner().CombineMeshes(new List<SkinnedMeshInstance> { first.Piece(firstMesh, 0, Red), other.Piece(otherMesh, 0, Blue) }, result);

        var weights = result.SharedMesh!.BoneWeights;
        // The first piece's renderer sets the bone order of the result (hips 0, spine 1, chest 2),
        // so its own weights pass through unchanged.
        Assert.Equal(firstMesh.BoneWeights, weights.Take(3));
        // Unused pairs sit on bone 0 (the chest here), so they map to the first renderer's chest, 2, with no weight.
        Assert.Equal(new BoneWeight { BoneIndex0 = 2, Weight0 = 1f, BoneIndex1 = 2, BoneIndex2 = 2, BoneIndex3 = 2 }, weights[3]);
        // Hips move from index 2 to index 0 and keep 0.7. The tail has no counterpart, so its pair
        // becomes bone 0 with weight 0; the lost 0.3 is not shared out, and the weights add up to
        // 0.7.
        Assert.Equal(new BoneWeight { BoneIndex0 = 0, Weight0 = 0.7f, BoneIndex1 = 0, Weight1 = 0f, BoneIndex2 = 2, BoneIndex3 = 2 }, weights[4]);
        // A vertex held only by the tail ends with no weight on any bone.
        Assert.Equal(new BoneWeight { BoneIndex0 = 0, Weight0 = 0f, BoneIndex1 = 2, BoneIndex2 = 2, BoneIndex3 = 2 }, weights[5]);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the piece's matrix and where vertex 2, which
    /// starts at (2, 1, 0), must end. The half turn gives (-2, 1, 0) without the 5 of its move, and
    /// the scale gives (2 * 2, 1 * 3, 0) = (4, 3, 0).
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector3> Placements => new()
    {
        { "identity", Matrix4x4.Identity, new Vector3(2f, 1f, 0f) },
        { "a move only", Matrix4x4.CreateTranslation(5f, -3f, 8f), new Vector3(2f, 1f, 0f) },
        { "a half turn about y and a move", Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(5f, 0f, 0f), new Vector3(-2f, 1f, 0f) },
        { "a scale", Matrix4x4.CreateScale(2f, 3f, 1f), new Vector3(4f, 3f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_piece_is_turned_and_scaled_by_its_matrix_but_not_moved(string what, Matrix4x4 transform, Vector3 expected)
    {
        var character = new Character("Runner", HumanBodyBones.Hips);
        var mesh = Skinned(3, 1, new[] { 0, 1, 2 });
        var result = new Character("Result").Renderer;

        new SkinnedMeshCombiner().CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(mesh, 0, Red, transform) }, result);

        // A tolerance is needed because the sine of MathF.PI is not exactly zero in single
        // precision, so the half turn leaves a tiny error.
        Assert.True(Vector3.Distance(expected, result.SharedMesh!.Vertices[2]) < 1e-5f, $"{what}: vertex 2 at {result.SharedMesh.Vertices[2]}");
    }

    /// <summary>
    /// Missing colours are treated differently in two places. The combiner's own resultColors holds
    /// clear black for such vertices, while the finished mesh has no colours at all if no piece
    /// brought any, or white for the plain vertices when another piece did.
    /// </summary>
    [Fact]
    public void Pieces_without_colours_gather_clear_black_and_the_mesh_draws_them_untinted()
    {
        var character = new Character("Runner", HumanBodyBones.Hips);
        var plain = Skinned(3, 1, new[] { 0, 1, 2 });
        var coloured = Skinned(3, 1, new[] { 0, 1, 2 });
        coloured.SetColors(new[] { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f) });
        var combiner = new SkinnedMeshCombiner();
        var result = new Character("Result").Renderer;

        combiner.CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(plain, 0, Red) }, result);
        Assert.All(combiner.resultColors, c => Assert.Equal(new Color(0f, 0f, 0f, 0f), c));
        Assert.Empty(result.SharedMesh!.Colors);

        // Now one piece has colours, so the mesh needs an entry for each of its six vertices:
        // three white ones for the plain piece, then the three real ones.
        combiner.CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(plain, 0, Red), character.Piece(coloured, 0, Blue) }, result);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), combiner.resultColors[0]);
        Assert.Equal(new[] { Color.White, Color.White, Color.White, new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f) }, result.SharedMesh!.Colors);
    }

    [Fact]
    public void A_piece_without_a_renderer_gets_zero_weights()
    {
        var character = new Character("Runner", HumanBodyBones.Hips, HumanBodyBones.Spine);
        var mesh = Skinned(3, 2, new[] { 0, 1, 2 });
        var unskinned = character.Piece(mesh, 0, Red);
        // The mesh still carries bone weights, but without a renderer there is no bone list to
        // interpret their indices by. The first piece keeps its renderer, so only the second
        // piece's vertices, from 3 on, are expected to be default.
        unskinned.SMR = null;
        var result = new Character("Result").Renderer;

        new SkinnedMeshCombiner().CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(mesh, 0, Red), unskinned }, result);

        Assert.All(result.SharedMesh!.BoneWeights.Skip(3), w => Assert.Equal(default, w));
    }

    [Fact]
    public void Blend_shapes_of_the_first_mesh_land_on_the_vertices_made_from_it_and_nothing_leaks_between_frames()
    {
        var character = new Character("Runner", HumanBodyBones.Hips);
        // The triangle starts at vertex 3 and skips vertex 0, so combined vertices 0, 1, 2 come
        // from sources 3, 1, 2. Deltas copied by position instead of through this mapping would
        // land on the wrong vertices.
        var mesh = Skinned(4, 1, new[] { 3, 1, 2 });
        mesh.AddBlendShapeFrame("Smile", 100f, new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.UnitY }, null, null);
        mesh.AddBlendShapeFrame("Blink", 100f, new[] { Vector3.Zero, Vector3.UnitX, Vector3.Zero, Vector3.Zero }, null, null);
        var result = new Character("Result").Renderer;

        new SkinnedMeshCombiner().CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(mesh, 0, Red) }, result);

        var combined = result.SharedMesh!;
        Assert.Equal(2, combined.BlendShapeCount);
        var deltas = new Vector3[combined.VertexCount];
        combined.GetBlendShapeFrameVertices(0, 0, deltas, null, null);
        // Smile moves source vertex 3, which is combined vertex 0.
        Assert.Equal(new[] { Vector3.UnitY, Vector3.Zero, Vector3.Zero }, deltas);
        combined.GetBlendShapeFrameVertices(1, 0, deltas, null, null);
        // Blink moves source vertex 1, which is still combined vertex 1. Entry 0 must be zero
        // again; a working array not reset after Smile would leave its UnitY there.
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, Vector3.Zero }, deltas);
    }

    /// <summary>
    /// The folded submeshes are joined, in list order, into submesh 0, and the untouched ones
    /// follow it. The ordering lists those by source number, so combined submesh i + 1 comes from
    /// ordering[i]: 1 from 0 and 2 from 2.
    /// </summary>
    [Fact]
    public void Folding_submeshes_1_and_3_of_4_gives_ordering_0_2_and_three_submeshes_over_the_source_vertices()
    {
        var character = new Character("Runner", HumanBodyBones.Hips, HumanBodyBones.Spine);
        var source = Skinned(8, 2, new[] { 0, 1, 2 }, new[] { 5, 6, 7 }, new[] { 1, 2, 3 }, new[] { 4, 5, 0 });
        source.AddBlendShapeFrame("Puff", 100f, Enumerable.Repeat(Vector3.UnitY, 8).ToArray(), null, null);
        var result = new Character("Result");
        // Starting with no bones makes the last assertion prove that the combiner assigned the
        // source renderer's bones.
        result.Renderer.Bones = Array.Empty<Transform?>();

        new SkinnedMeshCombiner_New().CombineMeshes(source, new List<SkinnedMeshInstance> { character.Piece(source, 1, Red), character.Piece(source, 3, Blue) }, result.Renderer, out var ordering);

        Assert.Equal(new[] { 0, 2 }, ordering);
        var combined = result.Renderer.SharedMesh!;
        Assert.Equal(3, combined.SubMeshCount);
        Assert.Equal(new[] { 5, 6, 7, 4, 5, 0 }, combined.GetTriangles(0));
        Assert.Equal(new[] { 0, 1, 2 }, combined.GetTriangles(1));
        Assert.Equal(new[] { 1, 2, 3 }, combined.GetTriangles(2));
        // The merged triangles point at the very vertices they were made of, with everything skinning needs.
        Assert.Equal(source.Vertices, combined.Vertices);
        Assert.Equal(source.Normals, combined.Normals);
        Assert.Equal(source.UV, combined.UV);
        Assert.Equal(source.BoneWeights, combined.BoneWeights);
        Assert.Equal(source.Bindposes, combined.Bindposes);
        Assert.Equal(1, combined.BlendShapeCount);
        // Every slot gets the material of the first piece, the kept submeshes included; the second
        // piece's Blue is not used.
        Assert.Equal(new Material?[] { Red, Red, Red }, result.Renderer.SharedMaterials);
        Assert.Equal(character.Renderer.Bones, result.Renderer.Bones);
    }

    /// <summary>
    /// Drives the same folding through the component's fields. Four submeshes with two folded into
    /// one leave 1 + 2 = 3, and the component's single material fills each slot.
    /// </summary>
    [Fact]
    public void The_optimizer_test_folds_the_listed_submeshes_of_its_renderer_onto_the_result()
    {
        var character = new Character("Runner", HumanBodyBones.Hips, HumanBodyBones.Spine);
        character.Renderer.SharedMesh = Skinned(8, 2, new[] { 0, 1, 2 }, new[] { 5, 6, 7 }, new[] { 1, 2, 3 }, new[] { 4, 5, 0 });
        var result = new Character("Result").Renderer;
        var tool = character.Root.AddComponent<SkinnedMeshOptimizer_Test>();
        tool.skinnedMeshRenderer = character.Renderer;
        tool.animator = character.Animator;
        tool.mat = Blue;
        tool.submeshesToCombine = new List<int> { 1, 3 };
        tool.result = result;

        tool.Optimize();

        Assert.Equal(3, result.SharedMesh!.SubMeshCount);
        Assert.Equal(new Material?[] { Blue, Blue, Blue }, result.SharedMaterials);
        // The earlier success shows that the other fields are set properly, so the exception can
        // only come from the empty list.
        tool.submeshesToCombine.Clear();
        Assert.Throws<InvalidOperationException>(tool.Optimize);
    }

    [Fact]
    public void Combining_without_pieces_is_refused()
    {
        var result = new Character("Result").Renderer;
        Assert.Throws<ArgumentException>(() => new SkinnedMeshCombiner().CombineMeshes(new List<SkinnedMeshInstance>(), result));
    }

    [Fact]
    public void A_combiner_used_again_starts_from_nothing()
    {
        var character = new Character("Runner", HumanBodyBones.Hips);
        var combiner = new SkinnedMeshCombiner();
        var result = new Character("Result").Renderer;
        // The first run leaves 6 vertices and 2 submeshes. If they were still there, the second
        // run would end with 9 vertices and 3 submeshes instead of 3 and 1.
        var big = Skinned(6, 1, new[] { 0, 1, 2 }, new[] { 3, 4, 5 });
        combiner.CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(big, 0, Red), character.Piece(big, 1, Red) }, result);

        var small = Skinned(3, 1, new[] { 2, 1, 0 });
        combiner.CombineMeshes(new List<SkinnedMeshInstance> { character.Piece(small, 0, Blue) }, result);

        Assert.Equal(3, result.SharedMesh!.VertexCount);
        Assert.Equal(1, result.SharedMesh.SubMeshCount);
        // The source triangle 2, 1, 0 is numbered by first use and so becomes 0, 1, 2, with source
        // vertex 2 as the new vertex 0.
        Assert.Equal(new[] { 0, 1, 2 }, result.SharedMesh.GetTriangles(0));
        Assert.Equal(new Vector3(2f, 1f, 0f), result.SharedMesh.Vertices[0], new Vector3Comparer(0f));
    }
}
