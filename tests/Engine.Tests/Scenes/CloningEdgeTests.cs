/*
 * Builds small templates, clones them into a scene or into another template, and inspects the
 * copies. The private types give the cloner its harder cases: an object reference inside a struct,
 * the same struct inside a class, a run-time field inside that class, and a field type it refuses.
 * Templates are put together completely before cloning, since the tests compare the clone with the
 * template as it stood then.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>What a clone takes from its template at the edges: switched-off parts, destroyed parts, values that hold references, run-time values inside records, and fields it cannot copy.</summary>
public class CloningEdgeTests
{
    /// <summary>
    /// A value type, so a plain copy of it would still carry the template's own object in Target;
    /// the cloner has to look inside.
    /// </summary>
    private struct Link
    {
        public GameObject? Target;
        public int Weight;
    }

    private sealed class Route
    {
        public Link Next;
        [Runtime] public string? Cache;
    }

    private sealed class Wired : Behaviour
    {
        public Link Direct;
        public Route Route = new();
    }

    private sealed class Unclonable : Behaviour
    {
        public Dictionary<string, int> Table = new();
    }

    [Fact]
    public void A_clone_keeps_switched_off_parts_off_leaves_destroyed_parts_out_and_knows_its_inactive_children()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Crate");
        var off = template.AddComponent<Wired>();
        off.Enabled = false;
        // A second component of the same type, destroyed before cloning. If it were copied, the
        // clone would hold two.
        var gone = template.AddComponent<Wired>();
        EngineObject.DestroyImmediate(gone);
        var lid = GameObject.CreateTemplate("Lid");
        lid.Transform.SetParent(template.Transform);
        lid.SetActive(false);

        var clone = host.Scene.Instantiate(template);
        var parts = clone.GetComponents<Wired>();
        // Single proves the destroyed part is gone, and the false value shows that the survivor is
        // the one switched off.
        Assert.False(Assert.Single(parts).Enabled);

        var copy = GameObject.CloneAsTemplate(template);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveInHierarchy, "a switched-off child of a template copy is inactive at once");
    }

    [Fact]
    public void References_inside_values_and_records_point_into_the_clone_and_run_time_values_in_records_start_empty()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Crate");
        var lid = GameObject.CreateTemplate("Lid");
        lid.Transform.SetParent(template.Transform);
        var wired = template.AddComponent<Wired>();
        // The weights 2 and 3 differ so that a mix-up between the direct link and the one in the
        // record would show.
        wired.Direct = new Link { Target = lid, Weight = 2 };
        wired.Route.Next = new Link { Target = lid, Weight = 3 };
        wired.Route.Cache = "from the template";

        var clone = host.Scene.Instantiate(template);
        var copy = clone.GetComponent<Wired>()!;
        var clonedLid = clone.Transform.GetChild(0).GameObject;
        Assert.Same(clonedLid, copy.Direct.Target);
        Assert.Equal(2, copy.Direct.Weight);
        // The record must be a new object, or a change made through the clone would reach the
        // template.
        Assert.NotSame(wired.Route, copy.Route);
        Assert.Same(clonedLid, copy.Route.Next.Target);
        Assert.Equal(3, copy.Route.Next.Weight);
        Assert.Null(copy.Route.Cache);
    }

    [Fact]
    public void A_field_the_clone_cannot_copy_is_refused_naming_its_type()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Shop");
        template.AddComponent<Unclonable>();
        // The refusal comes when the template is cloned; adding the component to it raises
        // nothing.
        var error = Assert.Throws<NotSupportedException>(() => host.Scene.Instantiate(template));
        Assert.Contains("Dictionary", error.Message);
        // The message is also expected to mention a list type, not just the one refused.
        Assert.Contains("List<T>", error.Message);
    }
}
