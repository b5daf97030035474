using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Three vertices on the X axis at 0, 1 and 2: the first follows bone 0 (at the origin), the last bone 1
    /// (at x = 2), the middle one half of each.
    /// </summary>
    private static (SkinnedMeshRenderer Renderer, Transform Root, Transform Tip) MakeArm()
    {
        var mesh = new Mesh("Arm");
        mesh.SetVertices(new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) });
        mesh.SetNormals(new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetBoneWeights(new[]
        {
            BoneWeight.Single(0),
            new BoneWeight { BoneIndex0 = 0, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 0.5f },
            BoneWeight.Single(1),
        });
        mesh.Bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(-2f, 0f, 0f) };

        var character = new GameObject("Character");
        var root = new GameObject("Root");
        root.Transform.SetParent(character.Transform, false);
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(root.Transform, false);
        tip.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var renderer = character.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = new Transform?[] { root.Transform, tip.Transform };
        renderer.RootBone = root.Transform;
        return (renderer, root.Transform, tip.Transform);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void InTheBindPose_TheSkinnedMeshIsTheMeshWhereTheCharacterStands()
    {
        using var host = new HeadlessHost();
        var (renderer, _, _) = MakeArm();
        renderer.Transform.Position = new Vector3(0f, 0f, 5f);
        host.Step();
        var mesh = renderer.PrepareDraw(out var matrix)!;
        Assert.Equal(Matrix4x4.Identity, matrix);
        AssertNear(new Vector3(0f, 0f, 5f), mesh.VertexData[0], "root vertex");
        AssertNear(new Vector3(2f, 0f, 5f), mesh.VertexData[2], "tip vertex");
    }

    [Fact]
    public void MovingABone_MovesItsVertices_AndBlendsSharedOnes()
    {
        using var host = new HeadlessHost();
        var (renderer, _, tip) = MakeArm();
        tip.LocalPosition = new Vector3(2f, 2f, 0f);
        host.Step();
        var mesh = renderer.PrepareDraw(out _)!;
        AssertNear(Vector3.Zero, mesh.VertexData[0], "root vertex stays");
        AssertNear(new Vector3(1f, 1f, 0f), mesh.VertexData[1], "middle vertex goes half way");
        AssertNear(new Vector3(2f, 2f, 0f), mesh.VertexData[2], "tip vertex follows");
        Assert.True(renderer.Bounds.Max.Y > 1.9f, "bounds follow the pose");
    }

    [Fact]
    public void TurningTheRootBone_TurnsTheWholeArm_AndItsNormals()
    {
        using var host = new HeadlessHost();
        var (renderer, root, _) = MakeArm();
        root.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        host.Step();
        var mesh = renderer.PrepareDraw(out _)!;
        // A 90 degree roll about Z carries +X onto +Y and +Y onto -X.
        AssertNear(new Vector3(0f, 2f, 0f), mesh.VertexData[2], "tip");
        AssertNear(new Vector3(-1f, 0f, 0f), mesh.NormalData[2], "tip normal");
    }

    [Fact]
    public void SkinningRunsAgainOnlyWhenSomethingMoved()
    {
        using var host = new HeadlessHost();
        var (renderer, root, _) = MakeArm();
        host.Step();
        int version = renderer.PrepareDraw(out _)!.Version;
        host.Step();
        Assert.Equal(version, renderer.PrepareDraw(out _)!.Version);

        renderer.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        Assert.NotEqual(version, renderer.PrepareDraw(out _)!.Version);
        AssertNear(new Vector3(1f, 0f, 0f), renderer.PrepareDraw(out _)!.VertexData[0], "a parent's move reaches the bones");
    }

    [Fact]
    public void BlendShapeWeights_BendTheMeshBeforeTheBones()
    {
        using var host = new HeadlessHost();
        var (renderer, _, _) = MakeArm();
        var up = new[] { Vector3.Zero, Vector3.UnitY, Vector3.Zero };
        renderer.SharedMesh!.AddBlendShapeFrame("Bulge", 100f, up, null, null);
        renderer.SetBlendShapeWeight(0, 50f);
        host.Step();
        AssertNear(new Vector3(1f, 0.5f, 0f), renderer.PrepareDraw(out _)!.VertexData[1], "half the bulge");
    }

    [Fact]
    public void BakeMesh_GivesThePoseInTheRenderersOwnSpace()
    {
        using var host = new HeadlessHost();
        var (renderer, _, tip) = MakeArm();
        renderer.Transform.Position = new Vector3(0f, 0f, 10f);
        tip.LocalPosition = new Vector3(2f, 1f, 0f);
        host.Step();
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        AssertNear(new Vector3(2f, 1f, 0f), baked.VertexData[2], "baked tip");
        Assert.Equal(1, baked.SubMeshCount);
    }

    [Fact]
    public void AMeshWithoutWeights_IsDrawnRigidlyWithTheObjectsTransform()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Hat");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Primitives.Box(1f);
        var mesh = renderer.PrepareDraw(out var matrix);
        Assert.Same(renderer.SharedMesh, mesh);
        Assert.Equal(new Vector3(0f, 3f, 0f), matrix.Translation);
    }
}
