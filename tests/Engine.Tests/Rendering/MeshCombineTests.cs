/*
 * Checks what happens to normals, tangents, bone weights and indices when meshes are joined by
 * Mesh.CombineMeshes, which can place each input with a matrix, or by
 * MeshCombine.MergeIntoOneSubmesh, which takes them as they are. Small triangles with known
 * channels show how gaps are filled and how vertices are laid end to end. Spheres show that
 * uneven, mirroring and flattening placements still give usable normals and faces. Matrices follow
 * the row vector order of System.Numerics, so in a product the left factor acts first.
 */
using System.Numerics;
using CoinTower.Engine.Rendering;

namespace CoinTower.Engine.Tests.Rendering;

/// <summary>Channels that only some of the combined meshes have, through both ways of combining.</summary>
public class MeshCombineTests
{
    /// <summary>
    /// Has positions and indices only; the helpers below add the channels a test needs.
    /// </summary>
    private static Mesh Triangle(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        return mesh;
    }

    /// <summary>
    /// All three vertices hang on bone 1 of two, so an index shifted by the bones of an earlier
    /// input is easy to tell from an unshifted one.
    /// </summary>
    private static Mesh Skinned()
    {
        var mesh = Triangle("Skinned");
        mesh.SetBoneWeights(new[] { BoneWeight.Single(1), BoneWeight.Single(1), BoneWeight.Single(1) });
        mesh.Bindposes = new Matrix4x4[2];
        return mesh;
    }

    /// <summary>
    /// The normals point along +X although the triangle lies in the XZ plane, so normals worked out
    /// from its shape, along Y, could not pass for the ones given here.
    /// </summary>
    private static Mesh Lit()
    {
        var mesh = Triangle("Lit");
        mesh.SetNormals(new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX });
        mesh.SetTangents(new[] { new Vector4(0f, 0f, 1f, -1f), new Vector4(0f, 0f, 1f, -1f), new Vector4(0f, 0f, 1f, -1f) });
        return mesh;
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{what}: {actual} should be {expected}");

    [Fact]
    public void A_placed_input_brings_its_normals_and_tangents_turned_and_unit_length_and_the_others_get_zeros()
    {
        // A quarter turn about +Y takes +X to -Z and +Z to +X; the scale must not leave longer normals.
        var placement = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var combined = new Mesh("Combined");

        combined.CombineMeshes(new[] { new CombineInstance(Skinned()), new CombineInstance(Lit(), 0, placement) });

        // Vertices 0 to 2 come from the skinned input, which has no normals or tangents.
        for (int v = 0; v < 3; v++)
        {
            Assert.Equal(Vector3.Zero, combined.NormalData[v]);
            Assert.Equal(Vector4.Zero, combined.TangentData[v]);
            Assert.Equal(BoneWeight.Single(1), combined.BoneWeightData[v]);
        }
        for (int v = 3; v < 6; v++)
        {
            Near(-Vector3.UnitZ, combined.NormalData[v], $"normal {v}");
            var tangent = combined.TangentData[v];
            Near(Vector3.UnitX, new Vector3(tangent.X, tangent.Y, tangent.Z), $"tangent {v}");
            // The handedness in W is no direction, so the turn leaves it at -1.
            Assert.Equal(-1f, tangent.W);
            Assert.True(combined.BoneWeightData[v] == default, $"vertex {v} of the unskinned input should carry no weight, not {combined.BoneWeightData[v]}");
        }
        // A channel that none of the inputs has stays empty and is not filled with defaults.
        Assert.Equal(0, combined.ColorData.Length);
        Assert.Equal(0, combined.UVData.Length);
    }

    [Fact]
    public void Merging_copies_normals_and_tangents_as_they_are_and_gives_zeros_to_inputs_without_them()
    {
        var lit = Lit();

        // Neither input is skinned, so the stride has nothing to raise and the result gets no bone
        // weights.
        var combined = MeshCombine.MergeIntoOneSubmesh(new[] { Triangle("Plain"), lit }, boneIndexStride: 4);

        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero }, combined.NormalData[..3].ToArray());
        Assert.Equal(new[] { Vector4.Zero, Vector4.Zero, Vector4.Zero }, combined.TangentData[..3].ToArray());
        Assert.Equal(lit.Normals, combined.NormalData[3..].ToArray());
        Assert.Equal(lit.Tangents, combined.TangentData[3..].ToArray());
        Assert.Equal(0, combined.BoneWeightData.Length);
    }

    /// <summary>
    /// Normals must not be scaled the way positions are. Under the scale (2, 1, 1) the sphere point
    /// (0.6, 0.8, 0) moves to (1.2, 0.8, 0), where the surface faces along (1.2 / 4, 0.8, 0) =
    /// (0.3, 0.8, 0); scaling the old normal would give (1.2, 0.8, 0), tilted far towards X.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 0f)]
    [InlineData(1f, 0.5f, 3f, 40f)]
    public void A_sphere_stretched_unevenly_keeps_every_normal_perpendicular_to_its_surface(float sx, float sy, float sz, float turnDegrees)
    {
        // A unit sphere scaled by (a, b, c) is the surface x²/a² + y²/b² + z²/c² = 1, whose outward normal is
        // along that function's gradient (x/a², y/b², z/c²); its tangents lie in the surface, across the gradient.
        var sphere = Primitives.Sphere(1f, 12, 8, "Crown");
        sphere.RecalculateTangents();
        var turnAndMove = Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(5f, -2f, 7f);
        // Undoing the turn and the move, but not the scale, brings each vertex back to a stretched
        // sphere centred on the origin, the only place where the gradient formula holds.
        Assert.True(Matrix4x4.Invert(turnAndMove, out var back));
        var combined = new Mesh("Combined");

        combined.CombineMeshes(new[] { new CombineInstance(sphere, 0, Matrix4x4.CreateScale(sx, sy, sz) * turnAndMove) });

        for (int v = 0; v < combined.VertexCount; v++)
        {
            var p = Vector3.Transform(combined.VertexData[v], back);
            var gradient = Vector3.Normalize(new Vector3(p.X / (sx * sx), p.Y / (sy * sy), p.Z / (sz * sz)));
            var normal = Vector3.TransformNormal(combined.NormalData[v], back);
            Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-5f, $"normal {v} has length {normal.Length()}");
            // For two unit vectors this allows an angle of about a quarter of a degree.
            Assert.True(Vector3.Dot(normal, gradient) > 1f - 1e-5f, $"normal {v} at {p} is {normal}, the surface faces {gradient}");
            var t = combined.TangentData[v];
            var tangent = Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), back);
            if (tangent != Vector3.Zero)
                Assert.True(MathF.Abs(Vector3.Dot(tangent, gradient)) < 1e-4f, $"tangent {v} at {p} is {tangent}, out of the surface facing {gradient}");
        }
    }

    /// <summary>
    /// A scale mirrors when the product of its factors is negative: (-1, 1, 1) and (-1, -1, -1) do,
    /// while the two negative factors of (-2, -1, 0.5) cancel out. A mirrored face has its corners
    /// running the other way round, so the combined indices must make up for it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(-2f, -1f, 0.5f)]
    [InlineData(-1f, -1f, -1f)]
    public void Every_face_of_a_placed_sphere_keeps_its_front_outside_even_when_the_placement_mirrors_it(float sx, float sy, float sz)
    {
        var sphere = Primitives.Sphere(1f, 12, 8, "Crown");
        var combined = new Mesh("Combined");
        var at = new Vector3(3f, 1f, -4f);

        combined.CombineMeshes(new[] { new CombineInstance(sphere, 0, Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(at)) });

        // Which way round a face's corners run, seen from outside: as the sphere itself was built.
        static float Side(Mesh mesh, int[] triangles, Vector3 centre, int t)
        {
            var v = mesh.VertexData;
            var (a, b, c) = (v[triangles[t]], v[triangles[t + 1]], v[triangles[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Gives the sign of the face's direction against the line from the centre to the
            // middle of the face, or 0 for a face with almost no area, which has no usable
            // direction.
            return face.LengthSquared() < 1e-10f ? 0f : MathF.Sign(Vector3.Dot(face, (a + b + c) / 3f - centre));
        }
        var own = sphere.GetTriangles(0);
        // Dividing by 3 and multiplying again rounds down to the first corner of a triangle: a
        // length of 15 gives 7, then 2, then 6. The middle of the list serves as the reference
        // face.
        float outside = Side(sphere, own, Vector3.Zero, own.Length / 2 / 3 * 3);
        // A collapsed reference face would leave no side to compare the others with.
        Assert.NotEqual(0f, outside);
        var triangles = combined.GetTriangles(0);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            float side = Side(combined, triangles, at, t);
            Assert.True(side == 0f || side == outside, $"face {t / 3} is inside out under the scale ({sx}, {sy}, {sz})");
        }
    }

    [Fact]
    public void A_placement_flattened_to_nothing_turns_normals_by_itself_and_leaves_no_invalid_number()
    {
        // Scale 0 along Y has no inverse: the normals fall back to the placement, a straight-up one to zero.
        var placement = Matrix4x4.CreateScale(1f, 0f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        var lit = Lit();
        // One normal for each case: untouched by the flattening, wiped out by it, and cut down to
        // its X part, which must be brought back to unit length.
        lit.SetNormals(new[] { Vector3.UnitX, Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 0f)) });
        var combined = new Mesh("Combined");

        combined.CombineMeshes(new[] { new CombineInstance(lit, 0, placement) });

        Near(-Vector3.UnitZ, combined.NormalData[0], "normal 0");
        // Dividing a zero vector by its length would give NaN, so the exact zero shows that this
        // case is caught.
        Assert.Equal(Vector3.Zero, combined.NormalData[1]);
        Near(-Vector3.UnitZ, combined.NormalData[2], "normal 2");
    }

    /// <summary>
    /// The first two inputs have the same mesh and matrix and use one set of four vertices; the
    /// third has another matrix and needs its own. That makes 4 + 4 = 8 vertices, not 12.
    /// </summary>
    [Fact]
    public void Submeshes_of_one_mesh_given_one_by_one_under_one_placement_share_its_vertices()
    {
        var twoParts = Skinned();
        twoParts.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One });
        // The weights from Skinned cover three vertices, so they are given again for all four.
        twoParts.SetBoneWeights(new[] { BoneWeight.Single(1), BoneWeight.Single(1), BoneWeight.Single(1), BoneWeight.Single(1) });
        twoParts.SubMeshCount = 2;
        twoParts.SetTriangles(new[] { 0, 1, 2 }, 0);
        twoParts.SetTriangles(new[] { 1, 3, 2 }, 1);
        var here = Matrix4x4.CreateTranslation(1f, 0f, 0f);
        var there = Matrix4x4.CreateTranslation(0f, 0f, 9f);
        var combined = new Mesh("Combined");

        combined.CombineMeshes(new[]
        {
            new CombineInstance(twoParts, 0, here), new CombineInstance(twoParts, 1, here),
            new CombineInstance(twoParts, 1, there),
        }, mergeSubMeshes: false);

        Assert.Equal(8, combined.VertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, combined.GetTriangles(0));
        Assert.Equal(new[] { 1, 3, 2 }, combined.GetTriangles(1));
        // The second set starts at vertex 4, which turns 1, 3, 2 into 5, 7, 6.
        Assert.Equal(new[] { 5, 7, 6 }, combined.GetTriangles(2));
        Assert.Equal(new Vector3(1f, 0f, 9f), combined.VertexData[5]);
        // Bones are laid out once per set of vertices as well: two sets of two bindposes make 4,
        // and bone 1 of the second set becomes 1 + 2 = 3.
        Assert.Equal(4, combined.BindposeData.Length);
        Assert.Equal(1, combined.BoneWeightData[3].BoneIndex0);
        Assert.Equal(3, combined.BoneWeightData[4].BoneIndex0);
    }
}
