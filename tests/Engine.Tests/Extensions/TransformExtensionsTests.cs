/*
 * Exercises the transform helpers on real object trees: listing and destroying children, copying
 * values, converting rotations and measuring collective bounds. Tests with scene objects open a
 * HeadlessHost first, and its scene takes the new objects. Templates live outside a scene and
 * follow different rules for destruction. WithChildren and Cube build the trees, and the expected
 * values follow from the poses given to them.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Extensions;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Extensions;

public class TransformExtensionsTests
{
    /// <summary>
    /// Returns the parent, so a tree can be built and kept in one expression.
    /// </summary>
    private static GameObject WithChildren(GameObject parent, params string[] names)
    {
        foreach (var name in names)
        {
            // A child has to be of the parent's kind: an object without a scene is a template, and
            // its children are made as templates too.
            var child = parent.Scene is null ? GameObject.CreateTemplate(name) : new GameObject(name);
            child.Transform.SetParent(parent.Transform, false);
        }
        return parent;
    }

    [Fact]
    public void Immediate_children_without_inactive_ones_still_include_those_only_an_ancestor_hides()
    {
        using var host = new HeadlessHost();
        var root = WithChildren(new GameObject("Root"), "A", "B", "C");
        // Only B is switched off itself. A and C are hidden later through the root and keep their
        // own active flag.
        root.Transform.GetChild(1).GameObject.SetActive(false);
        // A grandchild is added so that a listing that went deeper than one level would fail both
        // comparisons.
        WithChildren(root.Transform.GetChild(0).GameObject, "Grandchild");
        root.SetActive(false);

        // The filter reads each child's own flag. If it asked whether the child is active in the
        // hierarchy, the inactive root would leave this list empty.
        Assert.Equal(new[] { "A", "C" }, root.Transform.GetImmediateChildren(includeInactive: false).Select(g => g.Name));
        Assert.Equal(new[] { "A", "B", "C" }, root.Transform.GetImmediateChildrenAsTransforms(includeInactive: true).Select(t => t.Name));
    }

    [Fact]
    public void In_a_running_scene_children_are_destroyed_at_the_end_of_the_frame_and_returned()
    {
        using var host = new HeadlessHost();
        var root = WithChildren(new GameObject("Root"), "A", "B", "C");

        var destroyed = root.Transform.DestroyChildren();

        // Children are destroyed from last to first, and the returned list keeps that order.
        Assert.Equal(new[] { "C", "B", "A" }, destroyed.Select(g => g.Name));
        // Destruction in a scene is deferred: the children stay attached until EndFrame runs, so
        // code in the same frame still counts them.
        Assert.Equal(3, root.Transform.ChildCount);
        host.Scene.EndFrame();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void On_a_template_children_are_destroyed_at_once_and_none_are_returned()
    {
        var template = WithChildren(GameObject.CreateTemplate("Template"), "A", "B");

        var destroyed = template.Transform.DestroyChildren();

        // The children are already gone when the call returns, so there is nothing left to hand
        // back.
        Assert.Empty(destroyed);
        Assert.Equal(0, template.Transform.ChildCount);
    }

    [Fact]
    public void CopyValues_copies_only_what_its_flags_ask_for()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Source");
        source.Transform.Position = new Vector3(1, 2, 3);
        source.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        source.Transform.LocalScale = new Vector3(2, 2, 2);
        var target = new GameObject("Target");

        target.Transform.CopyValues(source.Transform, position: true, rotation: false, scale: true);

        Assert.Equal(source.Transform.Position, target.Transform.Position);
        // The source is turned by 45 degrees, so an identity rotation here proves that the false
        // flag was respected.
        Assert.Equal(Quaternion.Identity, target.Transform.Rotation);
        Assert.Equal(new Vector3(2, 2, 2), target.Transform.LocalScale);
    }

    [Fact]
    public void Rotations_convert_between_world_and_a_transforms_space()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Turned");
        go.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var world = MathUtil.Euler(30, 0, 0);

        var local = go.Transform.InverseTransformRotation(world);

        // Converting into the local space and back must give the world rotation again. Angles are
        // compared because rounding keeps the quaternions from being equal.
        Assert.True(MathUtil.Angle(world, go.Transform.TransformRotation(local)) < 1e-3f);
        // Fixes the order of multiplication, which the round trip alone would not: the inverse of
        // the transform's rotation goes on the left.
        Assert.True(MathUtil.Angle(Quaternion.Inverse(go.Transform.Rotation) * world, local) < 1e-3f);
    }

    private static GameObject Cube(string name, Vector3 position, float size, Transform? parent)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        go.AddComponent<MeshRenderer>();
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Set after parenting, so the position is read in the parent's space.
        go.Transform.LocalPosition = position;
        return go;
    }

    [Fact]
    public void Collective_bounds_enclose_the_active_mesh_renderers_below_the_transform()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        Cube("A", new Vector3(0, 0, 0), 2f, root.Transform);
        var b = Cube("B", new Vector3(4, 1, 0), 2f, root.Transform);
        // Sits far out under B, so counting an inactive renderer would stretch the box to about x
        // = -47.
        Cube("Hidden", new Vector3(-50, 0, 0), 2f, b.Transform).SetActive(false);

        Assert.True(root.Transform.TryGetCollectiveBounds(out var bounds));

        // A spans x -1 to 1 and B spans 3 to 5, together -1 to 5: centre 2, extent 3. In y, -1 to
        // 2 gives centre 0.5 and extent 1.5.
        Assert.Equal(new Vector3(2, 0.5f, 0), bounds.Center);
        Assert.Equal(new Vector3(3, 1.5f, 1), bounds.Extents);
        Assert.Equal(bounds, root.Transform.GetCollectiveBounds());
    }

    [Fact]
    public void Without_an_active_mesh_renderer_there_are_no_collective_bounds()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        // Moved off the origin, so an empty box placed at the transform would differ from the
        // default bounds expected below.
        root.Transform.Position = new Vector3(5, 5, 5);
        Cube("Hidden", Vector3.Zero, 1f, root.Transform).SetActive(false);

        Assert.False(root.Transform.TryGetCollectiveBounds(out var bounds));
        Assert.Equal(default, bounds);
        Assert.Equal(default, root.Transform.GetCollectiveBounds());
    }
}
