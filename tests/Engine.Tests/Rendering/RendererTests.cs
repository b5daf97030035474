using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Rendering;

public class RendererTests
{
    private static MeshRenderer MakeBox(string name, Material? material = null, GameObject? template = null)
    {
        var go = template ?? new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(1f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Renderers_AreListedWhileEnabledAndActive_AndLeaveWhenDisabledDeactivatedOrDestroyed()
    {
        using var host = new HeadlessHost();
        var registry = host.Scene.Registry<Renderer>();
        var a = MakeBox("A");
        var b = MakeBox("B");
        Assert.Equal(2, registry.Count);

        a.Enabled = false;
        Assert.False(registry.Contains(a));
        a.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.False(registry.Contains(b));
        Assert.True(registry.Contains(a));

        host.Scene.Destroy(a.GameObject);
        host.Step();
        Assert.Equal(0, registry.Count);
    }

    [Fact]
    public void PropertyBlocks_GiveRenderersTheirOwnColour_WithoutTouchingTheSharedMaterial()
    {
        using var host = new HeadlessHost();
        var material = new Material("Coin", Color.Yellow);
        var first = MakeBox("First", material);
        var second = MakeBox("Second", material);
        var plain = MakeBox("Plain", material);

        // One block reused for both, as a colouring helper shares one block between all its renderers.
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.ToId("_BaseColor"), Color.Red);
        first.SetPropertyBlock(block);
        block.SetColor(ShaderProperty.BaseColor, Color.Blue);
        second.SetPropertyBlock(block);

        Assert.Equal(Color.Red, first.BaseColorFor(0));
        Assert.Equal(Color.Blue, second.BaseColorFor(0));
        Assert.Equal(Color.Yellow, plain.BaseColorFor(0));
        Assert.Equal(Color.Yellow, material.Color);

        first.SetPropertyBlock(null);
        Assert.Equal(Color.Yellow, first.BaseColorFor(0));
    }

    [Fact]
    public void MaterialSlots_PastTheEndReuseTheLastMaterial()
    {
        using var host = new HeadlessHost();
        var red = new Material("Red", Color.Red);
        var blue = new Material("Blue", Color.Blue);
        var renderer = MakeBox("Gate");
        renderer.SharedMaterials = new Material?[] { red, blue };
        Assert.Same(red, renderer.MaterialFor(0));
        Assert.Same(blue, renderer.MaterialFor(1));
        Assert.Same(blue, renderer.MaterialFor(4));
        renderer.SharedMaterials = Array.Empty<Material?>();
        Assert.Equal(Color.White, renderer.BaseColorFor(0));
    }

    [Fact]
    public void Bounds_FollowTheTransform_AndTheMesh()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var renderer = MakeBox("Box");
        renderer.Transform.SetParent(parent.Transform, false);
        renderer.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        parent.Transform.Position = new Vector3(0f, 0f, 10f);

        var bounds = renderer.Bounds;
        Assert.Equal(new Vector3(0f, 0f, 10f), bounds.Center);
        Assert.Equal(new Vector3(2f, 1f, 1f), bounds.Size);

        parent.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), renderer.Bounds.Size) < 1e-4f, $"turned: {renderer.Bounds.Size}");

        renderer.GetComponent<MeshFilter>()!.SharedMesh = Primitives.Box(new Vector3(1f, 3f, 1f));
        Assert.True(MathF.Abs(renderer.Bounds.Size.Y - 3f) < 1e-4f, "a new mesh gives new bounds");
    }

    [Fact]
    public void CloningATemplate_SharesMeshAndMaterials_AndCopiesTheColourOverride()
    {
        using var host = new HeadlessHost();
        var material = new Material("Gate");
        var template = GameObject.CreateTemplate("Gate");
        var renderer = MakeBox("Gate", material, template);
        renderer.CastShadows = false;
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, Color.Green);
        renderer.SetPropertyBlock(block);

        var clone = host.Scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(renderer.Mesh, clone.Mesh);
        Assert.Same(material, clone.SharedMaterial);
        Assert.False(clone.CastShadows);
        Assert.Equal(Color.Green, clone.BaseColorFor(0));

        block.SetColor(ShaderProperty.BaseColor, Color.Red);
        clone.SetPropertyBlock(block);
        Assert.Equal(Color.Green, renderer.BaseColorFor(0));
        Assert.True(host.Scene.Registry<Renderer>().Contains(clone));
        Assert.False(host.Scene.Registry<Renderer>().Contains(renderer), "templates are not drawn");
    }
}
