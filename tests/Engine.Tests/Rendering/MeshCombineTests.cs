using System.Numerics;
using CoinTower.Engine.Rendering;

namespace CoinTower.Engine.Tests.Rendering;

/// <summary>Channels that only some of the combined meshes have, through both ways of combining.</summary>
public class MeshCombineTests
{
    private static Mesh Triangle(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        return mesh;
    }

    private static Mesh Skinned()
    {
        var mesh = Triangle("Skinned");
        mesh.SetBoneWeights(new[] { BoneWeight.Single(1), BoneWeight.Single(1), BoneWeight.Single(1) });
        mesh.Bindposes = new Matrix4x4[2];
        return mesh;
    }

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
            Assert.Equal(-1f, tangent.W);
            Assert.True(combined.BoneWeightData[v] == default, $"vertex {v} of the unskinned input should carry no weight, not {combined.BoneWeightData[v]}");
        }
        Assert.Equal(0, combined.ColorData.Length);
        Assert.Equal(0, combined.UVData.Length);
    }

    [Fact]
    public void Merging_copies_normals_and_tangents_as_they_are_and_gives_zeros_to_inputs_without_them()
    {
        var lit = Lit();

        var combined = MeshCombine.MergeIntoOneSubmesh(new[] { Triangle("Plain"), lit }, boneIndexStride: 4);

        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero }, combined.NormalData[..3].ToArray());
        Assert.Equal(new[] { Vector4.Zero, Vector4.Zero, Vector4.Zero }, combined.TangentData[..3].ToArray());
        Assert.Equal(lit.Normals, combined.NormalData[3..].ToArray());
        Assert.Equal(lit.Tangents, combined.TangentData[3..].ToArray());
        Assert.Equal(0, combined.BoneWeightData.Length);
    }
}
