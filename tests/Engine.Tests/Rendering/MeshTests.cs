/*
 * Checks the Mesh class and the built-in primitives: winding, size, recalculated normals and
 * tangents, version counters, rejected input, submeshes, combining and blend shapes. The primitive
 * tests get their shapes by name from Build, while the others fill a small mesh by hand. Vertices
 * have to be set before triangles and other channels, because indices and channel lengths are
 * checked against the vertex count.
 */
using System.Numerics;
using CoinTower.Engine.Rendering;

namespace CoinTower.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name here needs a case in Build, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> PrimitiveNames => new() { "Box", "Cylinder", "Sphere", "Capsule", "Quad", "Plane" };

    /// <summary>
    /// The sizes asked for here are the ones Primitives_AreCentredAndHaveTheAskedSize expects, so
    /// the two have to change together. Its expected sizes show that the cylinder, sphere and
    /// capsule take a radius, and that the capsule's height of 2 includes its round ends.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "Box" => Primitives.Box(new Vector3(2f, 1f, 4f)),
        "Cylinder" => Primitives.Cylinder(0.5f, 0.2f, 12),
        "Sphere" => Primitives.Sphere(1f, 12, 8),
        "Capsule" => Primitives.Capsule(0.5f, 2f, 12, 4),
        "Quad" => Primitives.Quad(2f, 1f),
        "Plane" => Primitives.Plane(4f, 6f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitives_FaceOutward_AndTheirNormalsAgreeWithRecalculatedOnes(string name)
    {
        var mesh = Build(name);
        var vertices = mesh.VertexData;
        var given = mesh.Normals;
        var triangles = mesh.GetTriangleData(0);
        Assert.True(triangles.Length >= 6, $"{name} has {triangles.Length / 3} triangles");
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            // The cross product of the two edges points to the side the face is seen from; a
            // positive dot product with the sum of the corner normals means both agree.
            var face = Vector3.Cross(vertices[triangles[i + 1]] - a, vertices[triangles[i + 2]] - a);
            var normals = given[triangles[i]] + given[triangles[i + 1]] + given[triangles[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{name}: triangle {i / 3} is wound against its normals");
        }

        // The built normals were read into given above, before this call replaces the mesh's own.
        mesh.RecalculateNormals();
        var recalculated = mesh.NormalData;
        // A vertex that no triangle uses gets a zero normal, whose dot product of 0 would fail the
        // check below, so only used ones are compared.
        var used = new HashSet<int>(triangles.ToArray());
        // For unit normals 0.5 stands for 60 degrees, which leaves room for edges where smoothing
        // differs from the built normals.
        for (int i = 0; i < recalculated.Length; i++)
            if (used.Contains(i)) Assert.True(Vector3.Dot(recalculated[i], given[i]) > 0.5f, $"{name}: vertex {i} normal {recalculated[i]} vs built {given[i]}");
    }

    [Theory]
    [InlineData("Box", 2f, 1f, 4f)]
    [InlineData("Cylinder", 1f, 0.2f, 1f)]
    [InlineData("Sphere", 2f, 2f, 2f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Quad", 2f, 1f, 0f)]
    [InlineData("Plane", 4f, 0f, 6f)]
    public void Primitives_AreCentredAndHaveTheAskedSize(string name, float x, float y, float z)
    {
        var bounds = Build(name).Bounds;
        Assert.True(Vector3.Distance(bounds.Center, Vector3.Zero) < 1e-4f, $"{name} centre {bounds.Center}");
        // The round shapes reach their full width only because 12 evenly spaced points can touch
        // the radius along both X and Z; a ring of 10 would fall short on at least one axis.
        Assert.True(Vector3.Distance(bounds.Size, new Vector3(x, y, z)) < 1e-3f, $"{name} size {bounds.Size}");
    }

    [Fact]
    public void RecalculateNormals_OnSharedCorners_AveragesByArea_AndLeavesUnusedVerticesZero()
    {
        // A quad in the XY plane, clockwise seen from -Z, plus one vertex no triangle uses.
        var mesh = new Mesh("Quad");
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), new Vector3(5, 5, 5) });
        // Vertices 0 and 2 belong to both triangles. For the first one, (0, 1, 0) x (1, 1, 0) =
        // (0, 0, -1), which is the direction expected of all four corners.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.RecalculateNormals();
        var normals = mesh.NormalData;
        for (int i = 0; i < 4; i++) Assert.Equal(-Vector3.UnitZ, normals[i]);
        Assert.Equal(Vector3.Zero, normals[4]);
    }

    [Fact]
    public void RecalculateTangents_PointAlongIncreasingU()
    {
        var mesh = Primitives.Quad();
        mesh.RecalculateTangents();
        foreach (var t in mesh.TangentData)
        {
            Assert.True(Vector3.Distance(new Vector3(t.X, t.Y, t.Z), Vector3.UnitX) < 1e-4f, $"tangent {t}");
            // W holds only the handedness, and either sign is accepted here.
            Assert.Equal(1f, MathF.Abs(t.W));
        }
    }

    /// <summary>
    /// Version moves with any of these changes, LayoutVersion only when the count or the indices
    /// change. New positions for the same number of vertices therefore raise the first alone and
    /// leave the other channels in place.
    /// </summary>
    [Fact]
    public void SettingVertices_UpdatesBounds_AndBumpsVersionButNotLayoutWhenTheCountStays()
    {
        var mesh = Primitives.Box(1f);
        int version = mesh.Version, layout = mesh.LayoutVersion;
        var moved = mesh.Vertices;
        for (int i = 0; i < moved.Length; i++) moved[i] += new Vector3(10f, 0f, 0f);
        mesh.SetVertices(moved);

        // The box was centred on the origin, and the bounds follow the move without a separate
        // call to recalculate them.
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Bounds.Center);
        Assert.True(mesh.Version > version);
        Assert.Equal(layout, mesh.LayoutVersion);
        Assert.Equal(moved.Length, mesh.NormalData.Length);

        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        Assert.True(mesh.LayoutVersion > layout, "new triangles change the layout");
    }

    /// <summary>
    /// Colours and UVs made for 3 vertices cannot be matched to 5, so they are dropped and neither
    /// padded nor kept.
    /// </summary>
    [Fact]
    public void ANewVertexCount_DropsChannelsOfTheOldLength()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[3]);
        mesh.SetUVs(new Vector2[3]);
        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Red });
        mesh.SetVertices(new Vector3[5]);
        Assert.Equal(0, mesh.UVData.Length);
        Assert.Equal(0, mesh.ColorData.Length);
        Assert.Equal(5, mesh.VertexCount);
    }

    [Fact]
    public void BadData_IsRejectedWithTheMeshAndThePlaceNamed()
    {
        var mesh = new Mesh("Track");
        mesh.SetVertices(new Vector3[4]);

        // Index 4 is the first one outside a mesh of four vertices, whose indices run from 0 to 3.
        var outOfRange = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 4 }, 2));
        Assert.Contains("Track", outOfRange.Message);
        Assert.Contains("submesh 2", outOfRange.Message);
        Assert.Contains("4 vertices", outOfRange.Message);

        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        var channel = Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[3]));
        Assert.Contains("3 normals given for 4 vertices", channel.Message);

        // Once a triangle uses vertex 3, cutting the mesh down to two vertices would leave its
        // index pointing at nothing. The argument is valid by itself, so the error is about the
        // mesh's state: InvalidOperationException, not ArgumentException.
        mesh.SetTriangles(new[] { 0, 1, 3 }, 0);
        Assert.Throws<InvalidOperationException>(() => mesh.SetVertices(new Vector3[2]));
    }

    [Fact]
    public void Submeshes_GrowOnDemand_AndKeepTheirOwnTriangles()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[6]);
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        // Setting submesh 2 also creates submesh 1, which stays empty until it is given triangles.
        mesh.SetTriangles(new[] { 3, 4, 5 }, 2);

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal(new[] { 3, 4, 5 }, mesh.GetTriangles(2));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.Triangles);

        // Lowering the count drops the submeshes above it together with their triangles.
        mesh.SubMeshCount = 1;
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
    }

    /// <summary>
    /// Input b follows the 4 vertices and 2 bones of a, so its vertex 0 becomes 4 and its bone 0
    /// becomes 2. The translation lifts its corner (1, 1, 1) to (1, 6, 1).
    /// </summary>
    [Fact]
    public void CombineMeshes_LaysInputsEndToEnd_MovingThemAndShiftingIndicesAndBones()
    {
        var a = new Mesh("A");
        a.SetVertices(new Vector3[4]);
        a.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        a.SetBoneWeights(Enumerable.Repeat(BoneWeight.Single(1), 4).ToArray());
        a.Bindposes = new Matrix4x4[2];
        var b = new Mesh("B");
        b.SetVertices(Enumerable.Repeat(Vector3.One, 6).ToArray());
        b.SetTriangles(new[] { 0, 1, 2, 3, 4, 5 }, 0);
        b.SetColors(Enumerable.Repeat(Color.Red, 6).ToArray());
        b.SetBoneWeights(Enumerable.Repeat(BoneWeight.Single(0), 6).ToArray());
        b.Bindposes = new Matrix4x4[2];

        var separate = new Mesh("Combined");
        separate.CombineMeshes(new[] { new CombineInstance(a), new CombineInstance(b, 0, Matrix4x4.CreateTranslation(0, 5, 0)) }, mergeSubMeshes: false);

        Assert.Equal(10, separate.VertexCount);
        Assert.Equal(2, separate.SubMeshCount);
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9 }, separate.GetTriangles(1));
        Assert.Equal(new Vector3(1, 6, 1), separate.VertexData[4]);
        // Only b has colours, so the vertices of a are filled with white, which leaves a tinted
        // material unchanged.
        Assert.Equal(Color.White, separate.ColorData[0]);
        Assert.Equal(Color.Red, separate.ColorData[9]);
        Assert.Equal(1, separate.BoneWeightData[0].BoneIndex0);
        Assert.Equal(2, separate.BoneWeightData[4].BoneIndex0);
        Assert.Equal(4, separate.BindposeData.Length);

        var merged = new Mesh();
        merged.CombineMeshes(new[] { new CombineInstance(a), new CombineInstance(b) }, mergeSubMeshes: true, useMatrices: false);
        Assert.Equal(1, merged.SubMeshCount);
        // Both inputs have two triangles, so the single submesh holds 6 + 6 = 12 indices.
        Assert.Equal(12, merged.GetTriangleData(0).Length);
        Assert.Equal(Vector3.One, merged.VertexData[4]);
    }

    [Fact]
    public void BlendShapeFrames_ReadBackAsWritten_InIncreasingWeight()
    {
        var mesh = Primitives.Quad();
        var up = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        mesh.AddBlendShapeFrame("Squash", 50f, up, null, null);
        mesh.AddBlendShapeFrame("Squash", 100f, up.Select(v => v * 2f).ToArray(), null, null);
        // Frames have to come in rising weight, so 80 is refused after 100, and the frame count
        // below stays at 2.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Squash", 80f, up, null, null));

        Assert.Equal(1, mesh.BlendShapeCount);
        Assert.Equal(0, mesh.GetBlendShapeIndex("Squash"));
        Assert.Equal(2, mesh.GetBlendShapeFrameCount(0));
        Assert.Equal(100f, mesh.GetBlendShapeFrameWeight(0, 1));
        var deltas = new Vector3[4];
        var normals = new Vector3[4];
        // Frame 1 is the one with weight 100 and doubled deltas. A channel that is not wanted may
        // be passed as null.
        mesh.GetBlendShapeFrameVertices(0, 1, deltas, normals, null);
        Assert.All(deltas, d => Assert.Equal(new Vector3(0, 2, 0), d));
        Assert.All(normals, d => Assert.Equal(Vector3.Zero, d));

        var copy = mesh.Clone();
        Assert.Equal(1, copy.BlendShapeCount);
    }
}
