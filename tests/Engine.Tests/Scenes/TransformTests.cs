using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Conversions_GoBothWays_ThroughRotatedScaledParents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to the right (+X).
        Near(new Vector3(7, 0, 0), child.Position, "world position");
        Near(Vector3.UnitX, child.Forward, "forward");
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position), "inverse point");
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ), "vector scales");
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ), "direction keeps length");
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX), "inverse direction");
        Near(new Vector3(0, 0, 0.5f), parent.InverseTransformVector(Vector3.UnitX), "inverse vector");
        Near(new Vector3(2, 2, 2), child.LossyScale, "lossy scale");

        parent.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Position, "children follow a moved parent");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var child = new GameObject("Child").Transform;
        child.Position = new Vector3(1, 0, 0);

        child.SetParent(parent, worldPositionStays);

        Near(worldPositionStays ? new Vector3(1, 0, 0) : new Vector3(1, 10, 0), child.Position, "position");
        Assert.Equal(0, host.Scene.RootCount - 1); // only the parent is top-level now
    }

    [Fact]
    public void Euler_RoundTripsAndMatchesAxes()
    {
        var cases = new[] { new Vector3(10, 20, 30), new Vector3(0, 270, 0), new Vector3(80, 0, 45), new Vector3(350, 5, 1) };
        foreach (var degrees in cases)
        {
            var back = MathUtil.Euler(MathUtil.ToEuler(MathUtil.Euler(degrees)));
            Assert.True(MathUtil.Angle(MathUtil.Euler(degrees), back) < 0.01f, $"{degrees} did not round-trip");
        }
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 0, 0)), "pitch 90 looks down");
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(Vector3.UnitX)), "look rotation");
    }

    [Fact]
    public void ComponentLookups_FollowHierarchyOrder_AndSkipInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var a = new GameObject("A");
        var a1 = new GameObject("A1");
        var b = new GameObject("B");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        var ra1 = a1.AddComponent<CallRecorder>();
        var rb = b.AddComponent<CallRecorder>();

        Assert.Equal(new[] { ra1, rb }, root.GetComponentsInChildren<CallRecorder>());
        a.SetActive(false);
        Assert.Same(rb, root.GetComponentInChildren<CallRecorder>());
        Assert.Same(ra1, root.GetComponentInChildren<CallRecorder>(includeInactive: true));
        Assert.Same(root.Transform, a1.GetComponentInParent<Transform>()); // inactive A1 and A are skipped
        Assert.Same(a1.Transform, a1.GetComponentInParent<Transform>(includeInactive: true));
        Assert.Same(root.Transform, b.Transform.Parent!.GetComponentInParent<Transform>());
        Assert.Same(a1.Transform, root.Transform.Find("A/A1"));
    }

    /// <summary>What is read of a deep child between changes higher up: by the table's reads, which of the moves it had seen.</summary>
    [Theory]
    [InlineData(false, false)] // the middle and the leaf read only at the end
    [InlineData(true, false)]  // the middle read between the moves, the leaf not
    [InlineData(false, true)]  // the leaf read between the moves (which builds the middle too)
    [InlineData(true, true)]
    public void A_change_reaches_every_descendant_whether_or_not_it_was_read_since_the_last(bool readMiddle, bool readLeaf)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").Transform;
        var middle = new GameObject("Middle").Transform;
        middle.SetParent(root, false);
        middle.LocalPosition = new Vector3(0, 1, 0);
        var leaf = new GameObject("Leaf").Transform;
        leaf.SetParent(middle, false);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        var sibling = new GameObject("Sibling").Transform;
        sibling.SetParent(root, false);
        Near(new Vector3(0, 1, 1), leaf.Position, "placed at first");
        int leafVersion = leaf.Version, middleVersion = middle.Version, siblingVersion = sibling.Version;
        int firstLeafVersion = leafVersion;

        for (int move = 1; move <= 3; move++)
        {
            root.Position = new Vector3(move, 0, 0);
            if (readMiddle) Near(new Vector3(move, 1, 0), middle.Position, $"the middle after move {move}");
            if (readLeaf)
            {
                Near(new Vector3(move, 1, 1), leaf.Position, $"the leaf after move {move}");
                Assert.NotEqual(leafVersion, leaf.Version);
                leafVersion = leaf.Version;
            }
        }

        Near(new Vector3(3, 1, 1), leaf.Position, "the leaf after the last move");
        Near(new Vector3(3, 0, 0), sibling.Position, "a sibling never read between the moves");
        Assert.NotEqual(firstLeafVersion, leaf.Version);
        Assert.NotEqual(middleVersion, middle.Version);
        Assert.NotEqual(siblingVersion, sibling.Version);
        int settled = leaf.Version;
        Assert.Equal(settled, leaf.Version);
    }

    [Fact]
    public void A_child_moved_to_another_parent_follows_only_the_new_one()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").Transform;
        var second = new GameObject("Second").Transform;
        second.Position = new Vector3(0, 0, 10);
        var child = new GameObject("Child").Transform;
        child.SetParent(first, false);
        Near(Vector3.Zero, child.Position, "under the first");

        child.SetParent(second, false);
        Near(new Vector3(0, 0, 10), child.Position, "under the second");
        first.Position = new Vector3(5, 0, 0);
        Near(new Vector3(0, 0, 10), child.Position, "the first parent moving leaves it");
        int version = child.Version;
        first.Position = new Vector3(6, 0, 0);
        Assert.Equal(version, child.Version);
        second.Position = new Vector3(0, 2, 10);
        Near(new Vector3(0, 2, 10), child.Position, "the second parent moving takes it along");

        child.SetParent(first, false);
        first.Position = new Vector3(7, 0, 0);
        Near(new Vector3(7, 0, 0), child.Position, "back under the first, it follows it again");
    }

    [Fact]
    public void A_parent_keeps_track_of_each_child_read_since_its_last_change_once_and_forgets_those_that_leave()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Still parent").Transform;
        var children = Enumerable.Range(0, 3).Select(i => new GameObject($"Child {i}").Transform).ToArray();
        foreach (var child in children) child.SetParent(parent, false);
        Assert.Equal(0, parent.BuiltChildCount);

        // Re-placed and read frame after frame under a parent that never moves: listed once each.
        for (int frame = 0; frame < 50; frame++)
        {
            foreach (var child in children)
            {
                child.LocalPosition = new Vector3(frame, 0, 0);
                _ = child.Position;
            }
        }
        Assert.Equal(3, parent.BuiltChildCount);

        children[0].SetParent(null);
        host.Scene.Destroy(children[1].GameObject);
        host.Step();
        Assert.Equal(1, parent.BuiltChildCount);
        parent.Position = Vector3.One;
        Assert.Equal(0, parent.BuiltChildCount);
        Near(new Vector3(50, 1, 1), children[2].Position, "the child left follows its parent");
    }

    [Fact]
    public void A_copy_s_children_follow_the_copy_when_it_moves_after_they_were_read()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Template");
        var part = GameObject.CreateTemplate("Part");
        part.Transform.SetParent(template.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);

        var copy = host.Scene.Instantiate(template);
        var copiedPart = copy.Transform.GetChild(0);
        Near(new Vector3(0, 1, 0), copiedPart.Position, "placed with the copy");
        copy.Transform.Position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 0), copiedPart.Position, "moved with the copy");
    }
}
