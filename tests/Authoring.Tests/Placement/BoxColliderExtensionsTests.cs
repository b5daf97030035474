/*
 * Checks how a BoxCollider is fitted round the meshes or colliders below its object, with and
 * without turning the object to match its first child. Each scene test opens a HeadlessHost,
 * builds a parent with Block or Child, adds a collider through Fitted and then calls a fit method.
 * Results are read in the parent's own units, so positions and scales on the parent test the
 * conversion from world space. Failed fits must leave the collider alone and log a line.
 */
using System.Numerics;
using CoinTower.Authoring.Placement;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Tests.Shared;

namespace CoinTower.Authoring.Tests.Placement;

public class BoxColliderExtensionsTests
{
    private static readonly Vector3Comparer Close = new(1e-4f);

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // The position is set after parenting, so it counts in the parent's units.
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A child showing a box mesh of <paramref name="size"/>.</summary>
    private static GameObject Block(GameObject parent, string name, Vector3 localPosition, Vector3 size)
    {
        var go = Child(parent, name, localPosition);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>
    /// The centre of 9 and size of 7 match no expected fit, so a collider left untouched is easy to
    /// tell from a fitted one.
    /// </summary>
    private static BoxCollider Fitted(GameObject go)
    {
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = new Vector3(9f);
        collider.Size = new Vector3(7f);
        return collider;
    }

    [Fact]
    public void Fitting_to_meshes_encloses_every_active_renderer_below()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Crate stack");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        Block(root, "Low", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var high = Block(root, "High", new Vector3(1f, 2f, 0f), new Vector3(1f, 2f, 1f));
        // If this inactive block were counted, the box would stretch past x = 50.
        Block(high, "Hidden", new Vector3(50f, 0f, 0f), Vector3.One).SetActive(false);
        var collider = Fitted(root);

        collider.FitToMeshes(0.1f);

        // Low spans x from -0.5 to 0.5 and y from 0 to 1; High spans x from 0.5 to 1.5 and y from
        // 1 to 3. Together they measure 2 × 3 × 1, and the padding of 0.1 is added once per axis,
        // not once per side. The centre ignores the root's x of 10 because it is local.
        Assert.Equal(new Vector3(2.1f, 3.1f, 1.1f), collider.Size, Close);
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), collider.Center, Close);
    }

    [Fact]
    public void Fitting_with_nothing_to_fit_logs_in_red_and_keeps_the_collider()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Empty");
        Block(root, "Hidden", Vector3.Zero, Vector3.One).SetActive(false);
        var collider = Fitted(root);
        using var log = Log.Capture();

        collider.FitToMeshes(0f);
        collider.FitToColliders(0f);

        // The second message appears although the root carries a BoxCollider itself: its own
        // collider does not count as something to fit.
        Assert.Equal(new[] { "<color=red>No MeshRenderers found in children</color>", "<color=red>No BoxColliders found in children</color>" }, log.Lines);
        Assert.Equal(new Vector3(7f), collider.Size);
        Assert.Equal(new Vector3(9f), collider.Center);
    }

    /// <summary>
    /// The block is 2 wide, so the rows work out as |2 - 3| = 1, |2 - 2| = 0 and |2 + 0.5| = 2.5.
    /// Dropping the sign before padding would leave -1 in the first row.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.5f, 2.5f)]
    public void Padding_goes_on_before_signs_are_dropped_so_a_big_negative_padding_gives_a_positive_size(float padding, float expected)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        Block(root, "Block", Vector3.Zero, new Vector3(2f));
        var collider = Fitted(root);

        collider.FitToMeshes(padding);

        Assert.Equal(new Vector3(expected), collider.Size, Close);
    }

    [Fact]
    public void A_parent_scaled_by_two_gets_half_the_world_size_in_its_own_units()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Big");
        root.Transform.LocalScale = new Vector3(2f);
        Block(root, "Block", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 3f));
        var collider = Fitted(root);

        collider.FitToMeshes(0f);

        // In the world the block measures 2 × 4 × 6 around (0, 2, 0); dividing by the parent's
        // scale of 2 gives these local values, while Bounds below reports the world size.
        Assert.Equal(new Vector3(1f, 2f, 3f), collider.Size, Close);
        Assert.Equal(new Vector3(0f, 1f, 0f), collider.Center, Close);
        Assert.Equal(new Vector3(2f, 4f, 6f), collider.Bounds.Size, Close);
    }

    [Fact]
    public void Fitting_to_colliders_never_counts_the_colliders_on_its_own_object()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Fence");
        // This second collider on the root is big enough to swallow the post, so counting it would
        // show at once in the fitted size.
        var other = root.AddComponent<BoxCollider>();
        other.Size = new Vector3(100f);
        var post = Child(root, "Post", new Vector3(3f, 0f, 0f));
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 1f);
        var collider = Fitted(root);

        collider.FitToColliders(0f);

        Assert.Equal(new Vector3(1f, 4f, 1f), collider.Size, Close);
        Assert.Equal(new Vector3(3f, 0f, 0f), collider.Center, Close);
        Assert.Equal(new Vector3(100f), other.Size);
    }

    [Fact]
    public void Fitting_along_the_first_child_turns_the_box_with_it_and_leaves_every_child_in_place()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ramp");
        root.Transform.Position = new Vector3(-4f, 0f, 0f);
        var turn = MathUtil.Euler(0f, 45f, 0f);
        var first = Block(root, "Slab", Vector3.Zero, new Vector3(4f, 0.5f, 1f));
        first.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), turn);
        var second = Block(root, "Slab 2", Vector3.Zero, new Vector3(4f, 0.5f, 1f));
        // The second slab sits 2 m along the first one's turned z axis, so the two line up only in
        // the first child's frame; a box along the world axes would come out larger.
        second.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f) + Vector3.Transform(new Vector3(0f, 0f, 2f), turn), turn);
        // World placements are noted before the fit, because the parent is about to move and would
        // carry its children along unless they are put back.
        var placements = new[] { first, second }.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();
        var collider = Fitted(root);

        collider.FitToChildrenAligned(useColliders: false, padding: 0f);

        Assert.Equal(new Vector3(1f, 2f, 3f), root.Transform.Position, Close);
        // A dot product near 1 between unit quaternions means nearly the same rotation.
        Assert.True(Quaternion.Dot(turn, root.Transform.Rotation) > 0.99999f, "the parent stands as the first child does");
        var children = new[] { first, second };
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(placements[i].Position, children[i].Transform.Position, Close);
            Assert.True(Quaternion.Dot(placements[i].Rotation, children[i].Transform.Rotation) > 0.99999f, $"{children[i].Name} kept its turn");
        }
        // In the first child's frame the slabs cover z from -0.5 to 0.5 and from 1.5 to 2.5, which
        // makes a depth of 3 centred on z = 1.
        Assert.Equal(new Vector3(4f, 0.5f, 3f), collider.Size, Close);
        Assert.Equal(new Vector3(0f, 0f, 1f), collider.Center, Close);
    }

    [Fact]
    public void Fitting_along_the_first_child_without_an_active_child_says_so_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Lonely");
        root.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), MathUtil.Euler(0f, 30f, 0f));
        Block(root, "Hidden", new Vector3(5f, 0f, 0f), Vector3.One).SetActive(false);
        // The rotation is read back after being set, so the exact comparison below is with what
        // the transform itself returns.
        var rotation = root.Transform.Rotation;
        var collider = Fitted(root);
        using var log = Log.Capture();

        collider.FitToChildrenAligned(useColliders: true, padding: 0f);

        var line = Assert.Single(log.Lines);
        Assert.Contains("No active children", line);
        Assert.Equal(new Vector3(1f, 2f, 3f), root.Transform.Position);
        Assert.Equal(rotation, root.Transform.Rotation);
        Assert.Equal(new Vector3(7f), collider.Size);
    }

    /// <summary>
    /// Axes are handled one by one: -1 becomes 1, 2 stays 2, and negative zero compares equal to 0.
    /// </summary>
    [Fact]
    public void Negative_sizes_become_positive()
        => Assert.Equal(new Vector3(1f, 2f, 0f), BoxColliderExtensions.FixNegativeSize(new Vector3(-1f, 2f, -0f)));
}
