using System.Collections;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>Who gets updated in a frame when many behaviours come and go, some in the middle of the frame; and what an object accepts as a component.</summary>
public class UpdateListTests
{
    /// <summary>Counts its updates; on a chosen frame switches others off or on from inside its update.</summary>
    private sealed class Ticker : Behaviour
    {
        [Runtime] public int Updates;
        [Runtime] public int LateUpdates;
        [Runtime] public Action? OnUpdate;

        protected override void Update()
        {
            Updates++;
            var action = OnUpdate;
            OnUpdate = null;
            action?.Invoke();
        }

        protected override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void Many_behaviours_switched_off_and_on_in_the_middle_of_a_frame_are_each_updated_once_a_frame_while_on()
    {
        using var host = new HeadlessHost();
        var tickers = Enumerable.Range(0, 40).Select(i => new GameObject("T" + i).AddComponent<Ticker>()).ToArray();
        host.Step();
        Assert.All(tickers, t => Assert.Equal(1, t.Updates));

        // The first switches off every third one (some before it in the list, most after), the last brings one back.
        var off = tickers.Where((_, i) => i % 3 == 1).ToArray();
        tickers[0].OnUpdate = () => { foreach (var t in off) t.Enabled = false; };
        host.Step();
        Assert.All(tickers.Except(off), t => Assert.Equal(2, t.Updates));
        Assert.All(off, t => Assert.Equal(1, t.Updates));
        Assert.All(off, t => Assert.Equal(1, t.LateUpdates));

        tickers[39].OnUpdate = () => off[0].Enabled = true;
        host.Step(3);
        Assert.All(tickers.Except(off), t => Assert.Equal(5, t.Updates));
        Assert.Equal(3, off[0].Updates); // switched on after its turn in the frame: updated in the two frames after
        Assert.All(off.Skip(1), t => Assert.Equal(1, t.Updates));

        foreach (var t in off) t.Enabled = true;
        var before = tickers.Take(10).Select(t => t.Updates).ToArray();
        foreach (var t in tickers.Take(10)) EngineObject.DestroyImmediate(t.GameObject);
        host.Step();
        Assert.Equal(before, tickers.Take(10).Select(t => t.Updates));
        Assert.All(tickers.Skip(10).Except(off), t => Assert.Equal(6, t.Updates));
        Assert.All(off.Where(t => !t.IsDestroyed), t => Assert.Equal(2, t.Updates));
    }

    [Fact]
    public void A_routine_runs_only_on_an_active_behaviour_and_stops_when_asked_or_with_all_of_them()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Ticker>();
        var other = new GameObject("Other").AddComponent<Ticker>();
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }

        var first = owner.StartRoutine(Count(() => a++));
        var second = owner.StartRoutine(Count(() => b++));
        var third = owner.StartRoutine(Count(() => c++));
        host.Step(2);
        int afterTwo = a;
        Assert.True(afterTwo >= 2);

        other.StopRoutine(first); // not its routine
        other.StopRoutine(null);
        host.Step();
        Assert.Equal(afterTwo + 1, a);

        owner.StopRoutine(first);
        Assert.True(first.IsDone);
        host.Step();
        Assert.Equal(afterTwo + 1, a);
        Assert.Equal(afterTwo + 2, b);

        owner.StopAllRoutines();
        Assert.True(second.IsDone && third.IsDone);
        host.Step();
        Assert.Equal(afterTwo + 2, b);
        Assert.Equal(afterTwo + 2, c);
        var again = owner.StartRoutine(Count(() => a++));
        host.Step();
        Assert.False(again.IsDone);

        Assert.Throws<ArgumentNullException>(() => owner.StartRoutine(null!));
        owner.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Count(() => { })));
        var template = GameObject.CreateTemplate("Template").AddComponent<Ticker>();
        Assert.Throws<InvalidOperationException>(() => template.StartRoutine(Count(() => { })));
    }

    [Fact]
    public void A_routine_waits_for_seconds_for_another_routine_and_runs_nested_steps_in_order()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Ticker>();
        var journal = new List<string>();
        IEnumerator Inner() { journal.Add("inner 1"); yield return null; journal.Add("inner 2"); }
        IEnumerator Slow() { yield return new Engine.Routines.WaitForSeconds(0.5f); journal.Add("slow done"); }
        var slow = owner.StartRoutine(Slow());
        IEnumerator Outer()
        {
            journal.Add("outer start");
            yield return Inner();
            journal.Add("outer after inner");
            yield return slow;
            journal.Add("outer after slow");
        }
        owner.StartRoutine(Outer());

        host.Step(3);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "outer after inner" }, journal);
        host.RunFor(0.6f);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "outer after inner", "slow done", "outer after slow" }, journal);
    }

    private abstract class AbstractPart : Component
    {
    }

    [Fact]
    public void An_object_takes_components_of_concrete_component_types_only_and_none_once_destroyed()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Holder");
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(AbstractPart)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
        var box = go.AddComponent(typeof(BoxCollider));
        Assert.IsType<BoxCollider>(box);
        Assert.Same(box, go.GetComponent(typeof(Collider)));
        Assert.Null(go.GetComponent(typeof(SphereCollider)));
        Assert.True(go.TryGetComponent<Collider>(out var found) && found == box);
        Assert.False(go.TryGetComponent<SphereCollider>(out _));

        go.Layer = 31;
        Assert.Equal(31, go.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = -1);

        EngineObject.DestroyImmediate(go);
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<SphereCollider>());
    }

    [Fact]
    public void Looking_up_the_parents_skips_inactive_ones_unless_asked_and_a_template_copy_keeps_or_takes_a_name()
    {
        using var host = new HeadlessHost();
        var top = new GameObject("Top");
        var topBox = top.AddComponent<BoxCollider>();
        var middle = new GameObject("Middle");
        middle.Transform.SetParent(top.Transform);
        middle.AddComponent<BoxCollider>();
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(middle.Transform);
        leaf.AddComponent<SphereCollider>();
        middle.SetActive(false);

        var active = new List<Collider>();
        leaf.GetComponentsInParent(active);
        Assert.Equal(new Collider[] { topBox }, active); // the leaf is inactive with its parent, and so is the middle
        var all = new List<Collider>();
        leaf.GetComponentsInParent(all, includeInactive: true);
        Assert.Equal(3, all.Count);
        Assert.Single(leaf.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(leaf.GetComponentsInChildren<Collider>());

        Assert.Equal("Top", GameObject.CloneAsTemplate(top).Name);
        Assert.Equal("Copy", GameObject.CloneAsTemplate(top, "Copy").Name);
        Assert.Throws<ArgumentNullException>(() => GameObject.CloneAsTemplate(null!));
        top.Name = null!;
        Assert.Equal(string.Empty, top.Name);
    }
}
