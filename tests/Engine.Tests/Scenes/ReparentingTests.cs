/*
 * Builds small object trees and checks what moving, placing, finding, creating and destroying do
 * to world placement, child lists and scene membership. Most tests open a HeadlessHost first,
 * because its scene becomes the current one, which new objects join and the static EngineObject
 * calls act on. They then change the tree through Transform and read it back: the Near helpers
 * compare placements with a tolerance, and Children lists a parent's children in sibling order.
 * One test works without a current scene and must put the earlier one back when it is done.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>Moving objects between parents and in and out of the scene, and the engine's static create and destroy calls.</summary>
public class ReparentingTests
{
    /// <summary>
    /// Allows an absolute error of 0.0001 units for float rounding, enough for coordinates of the
    /// size used here, which stay within about ten units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. For unit quaternions
    /// the dot product is the cosine of half the angle between them, so the limit lets through a
    /// difference of about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, string what)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Covers an enlarging and a shrinking parent, both turned, and one with a different scale on
    /// each axis. To keep a world scale of 1.5 under the first, the child's local scale has to
    /// become 1.5 / 2 = 0.75.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Parents => new()
    {
        // Parent's rotation (Euler degrees) and scale.
        { new Vector3(20, 90, 0), new Vector3(2, 2, 2) },
        { new Vector3(0, -45, 30), new Vector3(0.5f, 0.5f, 0.5f) },
        { Vector3.Zero, new Vector3(2, 4, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Reparenting_that_keeps_the_world_placement_keeps_it_under_a_rotated_scaled_parent_and_moves_the_child_between_lists(
        Vector3 parentEuler, Vector3 parentScale)
    {
        using var host = new HeadlessHost();
        var oldParent = new GameObject("Old parent").Transform;
        oldParent.Position = new Vector3(-3, 1, 2);
        oldParent.Rotation = MathUtil.Euler(0, 30, 0);
        var sibling = new GameObject("Sibling").Transform;
        sibling.SetParent(oldParent);
        var child = new GameObject("Child").Transform;
        child.SetParent(oldParent, false);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalRotation = MathUtil.Euler(10, 0, 0);
        child.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var newParent = new GameObject("New parent").Transform;
        newParent.SetPositionAndRotation(new Vector3(4, -2, 7), MathUtil.Euler(parentEuler.X, parentEuler.Y, parentEuler.Z));
        newParent.LocalScale = parentScale;
        // Read while the child is still under the old parent, whose offset and turn make these
        // differ from the local values. They are what every later check compares with.
        var (position, rotation, scale) = (child.Position, child.Rotation, child.LossyScale);

        // With no second argument SetParent keeps the world placement and works out new local
        // values.
        child.SetParent(newParent);

        Near(position, child.Position, "world position");
        Near(rotation, child.Rotation, "world rotation");
        Near(scale, child.LossyScale, "world scale");
        Assert.Same(newParent, child.Parent);
        // The child must leave the old list as well as enter the new one; in both lists it would
        // be reached twice by a walk over the tree.
        Assert.Equal(new[] { sibling }, Children(oldParent));
        Assert.Equal(new[] { child }, Children(newParent));
        Assert.Same(newParent, child.Root);

        // Back to the top of the scene, still where it was.
        int roots = host.Scene.RootCount;
        child.SetParent(null);
        Near(position, child.Position, "world position at the top");
        Near(rotation, child.Rotation, "world rotation at the top");
        Near(scale, child.LossyScale, "world scale at the top");
        Assert.Empty(Children(newParent));
        // The child was not a root while it had a parent, so going to the top adds exactly one to
        // the count.
        Assert.Equal(roots + 1, host.Scene.RootCount);
        Assert.Same(child, child.Root);
        Assert.Same(host.Scene, child.GameObject.Scene);
    }

    [Fact]
    public void Reparenting_that_keeps_the_local_values_moves_the_child_with_its_new_parent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.SetPositionAndRotation(new Vector3(0, 0, 10), MathUtil.Euler(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").Transform;
        child.SetPositionAndRotation(new Vector3(0, 0, 1), Quaternion.Identity);
        int version = child.Version;

        child.SetParent(parent, worldPositionStays: false);

        // The version has to change although no local value did, because the world placement is
        // now a different one.
        Assert.NotEqual(version, child.Version);
        Near(new Vector3(0, 0, 1), child.LocalPosition, "local position kept");
        // Scale, then turn, then shift: (0, 0, 1) doubled is (0, 0, 2), a quarter turn about Y
        // makes it (2, 0, 0), and the parent's position brings it to (2, 0, 10).
        Near(new Vector3(2, 0, 10), child.Position, "placed by the parent");
        Near(MathUtil.Euler(0, 90, 0), child.Rotation, "turned by the parent");
        Near(new Vector3(2, 2, 2), child.LossyScale, "scaled by the parent");

        parent.Position = new Vector3(0, 5, 10);
        Near(new Vector3(2, 5, 10), child.Position, "follows the parent");
    }

    [Fact]
    public void An_object_cannot_go_under_itself_or_its_own_child_but_can_go_under_any_other()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.SetParent(a);
        var c = new GameObject("C").Transform;
        c.SetParent(b);
        var other = new GameObject("Other").Transform;

        // The chain is A over B over C, so this move would close a loop. The same refusal covers a
        // direct child and the object itself.
        var loop = Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Contains("'A' under its own descendant 'C'", loop.Message);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => b.SetParent(b));
        // The refused moves must leave the tree as it was: A is still a root and still holds B.
        Assert.Null(a.Parent);
        Assert.Equal(new[] { b }, Children(a));

        c.SetParent(other);
        // B comes along under A, while C has already left for Other by itself. Newcomers join at
        // the end, hence C before A.
        a.SetParent(other);
        Assert.Equal(new[] { c, a }, Children(other));
        // IsChildOf looks at the whole chain of ancestors: B is under A, which is under Other.
        Assert.True(b.IsChildOf(other));
        Assert.False(other.IsChildOf(a));
    }

    [Fact]
    public void Siblings_keep_the_order_they_are_given_and_a_root_reports_its_place_in_the_scene()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        var first = new GameObject("First").Transform;
        var second = new GameObject("Second").Transform;
        var third = new GameObject("Third").Transform;
        foreach (var t in new[] { first, second, third }) t.SetParent(parent);

        third.SetAsFirstSibling();
        Assert.Equal(new[] { third, first, second }, Children(parent));
        third.SetAsLastSibling();
        Assert.Equal(new[] { first, second, third }, Children(parent));
        // A negative index is taken as the first place, not refused.
        second.SetSiblingIndex(-4);
        Assert.Equal(new[] { second, first, third }, Children(parent));
        Assert.Equal(2, third.GetSiblingIndex());
        // The three others left the scene's list of roots when they got a parent, so this one is
        // the last root there.
        Assert.Equal(host.Scene.RootCount - 1, parent.GetSiblingIndex());
        Assert.Same(third, parent.Find("Third"));
    }

    [Fact]
    public void Translate_moves_along_the_object_s_own_axes_or_the_world_s_and_LookAt_turns_it_to_face_a_point()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Mover").Transform;
        t.SetPositionAndRotation(new Vector3(1, 0, 0), MathUtil.Euler(0, 90, 0));

        t.Translate(Vector3.UnitZ);
        Near(new Vector3(2, 0, 0), t.Position, "forward is +X after a quarter turn");
        t.Translate(Vector3.UnitZ, inWorldSpace: true);
        Near(new Vector3(2, 0, 1), t.Position, "world forward");

        // From (2, 0, 1) the way to the point is (0, 0, -6), so forward becomes -Z.
        t.LookAt(new Vector3(2, 0, -5));
        Near(-Vector3.UnitZ, t.Forward, "faces the point");
        var facing = t.Rotation;
        // The direction to its own position has zero length and gives nothing to face, so the
        // rotation stays.
        t.LookAt(t.Position);
        Near(facing, t.Rotation, "a point at its own place leaves it as it was");
    }

    [Fact]
    public void The_static_entry_points_create_in_the_current_scene_and_destroy_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Crate");
        var parent = new GameObject("Parent").Transform;

        var loose = EngineObject.Instantiate(template);
        var under = EngineObject.Instantiate(template, parent);
        var placed = EngineObject.Instantiate(template, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0), parent);
        Assert.Same(host.Scene, loose.Scene);
        Assert.Null(loose.Transform.Parent);
        // Children are listed in the order they were instantiated; the clone made without a parent
        // is a root and not among them.
        Assert.Equal(new[] { under.Transform, placed.Transform }, Children(parent));
        Near(new Vector3(1, 2, 3), placed.Transform.Position, "placed");
        Near(MathUtil.Euler(0, 90, 0), placed.Transform.Rotation, "turned");

        Assert.True(EngineObject.IsNullOrDestroyed(null));
        Assert.False(EngineObject.IsNullOrDestroyed(loose));
        EngineObject.Destroy(loose);
        EngineObject.Destroy(loose); // twice is harmless
        EngineObject.Destroy(null);
        Assert.False(EngineObject.IsNullOrDestroyed(loose), "destroyed only at the end of the frame");
        host.Step();
        Assert.True(EngineObject.IsNullOrDestroyed(loose));

        var collider = under.AddComponent<BoxCollider>();
        // Destroying a component waits for the end of the frame too, and takes only the component:
        // its object lives on.
        EngineObject.Destroy(collider);
        host.Step();
        Assert.True(collider.IsDestroyed);
        Assert.Null(under.GetComponent<BoxCollider>());
        Assert.False(under.IsDestroyed);

        // No step follows: the object is gone, and out of its parent's list, as soon as the call
        // returns.
        EngineObject.DestroyImmediate(placed);
        Assert.True(placed.IsDestroyed);
        Assert.Equal(new[] { under.Transform }, Children(parent));
    }

    [Fact]
    public void Without_a_current_scene_instantiating_fails_and_destroying_needs_no_frame()
    {
        var template = GameObject.CreateTemplate("Crate");
        var other = GameObject.CreateTemplate("Barrel");
        // Scene.Current is static, so it is saved here and restored in the finally block even if a
        // check fails; otherwise code that runs afterwards would find no scene.
        var previous = Scene.Current;
        Scene.Current = null;
        try
        {
            // A clone needs a scene to live in, so this throws, whereas the templates above could
            // be made without one.
            Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
            // With no scene there is no end of frame to wait for, so Destroy acts at once here.
            EngineObject.Destroy(template);
            Assert.True(EngineObject.IsNullOrDestroyed(template));
            EngineObject.DestroyImmediate(other);
            Assert.True(other.IsDestroyed);
        }
        finally
        {
            Scene.Current = previous;
        }
    }

    [Fact]
    public void A_template_put_under_a_scene_object_joins_the_scene_and_a_scene_object_put_under_a_template_leaves_it()
    {
        using var host = new HeadlessHost();
        var inScene = new GameObject("In the scene");
        var template = GameObject.CreateTemplate("Template");
        var loose = GameObject.CreateTemplate("Loose part");

        // The moved object takes over the scene of its new parent.
        loose.Transform.SetParent(inScene.Transform);
        Assert.Same(host.Scene, loose.Scene);

        var leaving = new GameObject("Leaving");
        leaving.Transform.SetParent(template.Transform);
        Assert.Null(leaving.Scene);
        // Taking away the parent does not bring back the scene it was created in. Belonging to no
        // scene, it has no list of roots to be counted in and reports index 0.
        leaving.Transform.SetParent(null);
        Assert.Null(leaving.Scene); // the top of no scene: still a template's part, not the scene's
        Assert.Equal(0, leaving.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Placing_under_a_turned_parent_a_parent_of_zero_scale_and_a_moved_object_s_inverse_all_hold()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.SetPositionAndRotation(new Vector3(3, 0, 0), MathUtil.Euler(0, 90, 30));
        var child = new GameObject("Child").Transform;
        child.SetParent(parent);
        var turn = MathUtil.Euler(10, 20, 0);
        // Takes world values, so the local ones have to be worked out back through the parent's
        // turn and offset.
        child.SetPositionAndRotation(new Vector3(1, 2, 3), turn);
        Near(new Vector3(1, 2, 3), child.Position, "placed in the world");
        Near(turn, child.Rotation, "turned in the world");

        var flat = new GameObject("Flat").Transform;
        flat.LocalScale = new Vector3(0, 1, 1);
        var item = new GameObject("Item").Transform;
        item.LocalScale = new Vector3(2, 2, 2);
        item.SetParent(flat);
        // Keeping the world scale would mean 2 / 0 on X, so that axis keeps its local 2. Y divides
        // by 1 and comes to 2 anyway.
        Assert.Equal(2f, item.LocalScale.X); // nothing to divide by: the scale is kept, not made infinite
        Assert.Equal(2f, item.LocalScale.Y);

        var mover = new GameObject("Mover").Transform;
        // Asked once before the move on purpose: if the inverse is kept between calls, the move
        // has to discard it. A stale one would give 1 again below, where 1 - 5 = -4 is right.
        Near(new Vector3(1, 0, 0), mover.InverseTransformPoint(new Vector3(1, 0, 0)), "at the origin");
        int version = mover.Version;
        mover.Position = new Vector3(5, 0, 0);
        // The version must rise, not merely differ, when the object moves.
        Assert.True(mover.Version > version);
        Near(new Vector3(-4, 0, 0), mover.InverseTransformPoint(new Vector3(1, 0, 0)), "after the move");
    }

    [Fact]
    public void Find_takes_the_first_child_of_a_name_and_follows_a_path()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").Transform;
        var first = new GameObject("Step").Transform;
        first.SetParent(root);
        var second = new GameObject("Step").Transform;
        second.SetParent(root);
        var label = new GameObject("Label").Transform;
        label.SetParent(second);

        // Both children are named "Step"; the one that comes first among the siblings wins.
        Assert.Same(first, root.Find("Step"));
        Assert.Null(root.Find("Step/Label")); // the path goes through the first step, which has none
        // A name that is not there gives null and no exception.
        Assert.Null(root.Find("Nothing"));
    }

    /// <summary>
    /// Copies the children into a new array by index, so a test compares both membership and
    /// sibling order.
    /// </summary>
    private static Transform[] Children(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).ToArray();
}
