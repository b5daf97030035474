/*
 * Pins down how StaticEvent stores and calls its handlers, from the plain form to the one with
 * four arguments. A typical test subscribes Listener methods that write into one shared list,
 * raises the event, and compares the list to see who ran and in which order. Warnings are read
 * through a log capture that must be open before the call that logs. Counter serves the allocation
 * test, where writing to a list would itself allocate.
 */
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Events;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Tests.Events;

public class StaticEventTests
{
    /// <summary>
    /// Several listeners share one list, so a single comparison shows both which handlers ran and
    /// their order across objects.
    /// </summary>
    private sealed class Listener(List<string> heard, string name)
    {
        public void Hear() => heard.Add(name);

        /// <summary>
        /// Joins name and argument, so listener "a" raised with 1 writes "a1" and an entry tells
        /// which raise it came from.
        /// </summary>
        public void HearValue(int value) => heard.Add(name + value);
    }

    [Fact]
    public void Raise_CallsHandlers_InSubscriptionOrder_AndARemovedOneNoMore()
    {
        var heard = new List<string>();
        var changed = new StaticEvent<int>();
        var a = new Listener(heard, "a");
        var b = new Listener(heard, "b");
        var c = new Listener(heard, "c");
        // Subscribed as b, a, c, so calling the handlers in name order would fail the comparison
        // below.
        changed.Add(b.HearValue);
        changed.Add(a.HearValue);
        changed.Add(c.HearValue);

        changed.Raise(1);
        changed.Remove(a.HearValue);
        changed.Raise(2);

        // The first raise gives b1, a1, c1. With a removed, the second gives b2, c2, so taking out
        // the middle handler keeps the order of the rest.
        Assert.Equal(new[] { "b1", "a1", "c1", "b2", "c2" }, heard);
        Assert.Equal(2, changed.Count);
    }

    [Fact]
    public void Raise_WithNoHandlers_CallsNothing_AndChangesNothing()
    {
        var changed = new StaticEvent<int, int>();
        changed.Raise(3, 4);
        Assert.Equal(0, changed.Count);
    }

    [Fact]
    public void AddingTheSameHandlerTwice_Throws_NamingTheEventAndTheHandler_AndKeepsOneSubscription()
    {
        var heard = new List<string>();
        var tapped = new StaticEvent("Menu.Tapped");
        var listener = new Listener(heard, "a");
        tapped.Add(listener.Hear);

        // Each mention of listener.Hear makes a new delegate, yet the second Add throws: handlers
        // match by target object and method, not by delegate reference.
        var error = Assert.Throws<InvalidOperationException>(() => tapped.Add(listener.Hear));
        tapped.Raise();

        // The throw above depends on this flag, so the message explains a failure in a build where
        // it is off.
        Assert.True(StaticEvent.Strict, "tests run the debug build, where a doubled subscription throws");
        Assert.Contains("Menu.Tapped", error.Message);
        Assert.Contains("Listener.Hear", error.Message);
        // One entry after one raise shows that the refused Add left the first subscription in
        // place and did not double it.
        Assert.Equal(new[] { "a" }, heard);
    }

    [Fact]
    public void ANullHandler_IsRefused_OnAddAndRemove()
    {
        var tapped = new StaticEvent();
        Assert.Throws<ArgumentNullException>(() => tapped.Add(null!));
        Assert.Throws<ArgumentNullException>(() => tapped.Remove(null!));
        tapped.Raise();
        Assert.Equal(0, tapped.Count);
    }

    [Fact]
    public void Contains_FindsEveryHandler_FirstToLast_AndNoOther()
    {
        var heard = new List<string>();
        var tapped = new StaticEvent();
        var first = new Listener(heard, "a");
        var last = new Listener(heard, "b");
        tapped.Add(first.Hear);
        tapped.Add(last.Hear);

        Assert.True(tapped.Contains(first.Hear));
        Assert.True(tapped.Contains(last.Hear));
        // This listener has the same method but is another object, so it must not match either
        // subscribed handler.
        Assert.False(tapped.Contains(new Listener(heard, "c").Hear));
    }

    [Fact]
    public void TheSameMethodOnTwoObjects_IsTwoHandlers()
    {
        var heard = new List<string>();
        var tapped = new StaticEvent();
        // Neither Add throws although both pass Hear, because the two targets differ.
        tapped.Add(new Listener(heard, "a").Hear);
        tapped.Add(new Listener(heard, "b").Hear);

        tapped.Raise();

        Assert.Equal(new[] { "a", "b" }, heard);
    }

    [Fact]
    public void RemovingAHandlerThatWasNeverAdded_LogsAWarning_AndLeavesTheOthers()
    {
        var heard = new List<string>();
        var tapped = new StaticEvent("Menu.Tapped");
        var kept = new Listener(heard, "kept");
        tapped.Add(kept.Hear);
        // Opened after the valid Add and before the faulty Remove, so the single entry expected
        // below can only come from what follows.
        using var log = Log.Capture();

        tapped.Remove(new Listener(heard, "stranger").Hear);
        tapped.Raise();

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("Menu.Tapped", warning.Message);
        Assert.Contains("never added", warning.Message);
        Assert.Equal(new[] { "kept" }, heard);
    }

    [Fact]
    public void RemovingTwice_Warns_OnTheSecondRemoval()
    {
        var tapped = new StaticEvent();
        var listener = new Listener(new List<string>(), "a");
        tapped.Add(listener.Hear);
        using var log = Log.Capture();

        tapped.Remove(listener.Hear);
        // Checked between the two removals, so the one entry found at the end must belong to the
        // second.
        Assert.Empty(log.Entries);
        tapped.Remove(listener.Hear);

        Assert.Single(log.Entries);
        Assert.Equal(0, tapped.Count);
    }

    [Fact]
    public void ANewSession_EmptiesEveryStaticEvent()
    {
        var heard = new List<string>();
        var tapped = new StaticEvent();
        var changed = new StaticEvent<int, int, int, int>();
        tapped.Add(new Listener(heard, "a").Hear);
        // The four-argument form is included so that the reset is shown to reach more than one
        // generic variant.
        changed.Add((_, _, _, _) => heard.Add("b"));

        // Neither event is passed in, so the reset has to find live instances by itself, even ones
        // held in local variables.
        GameSession.ResetStatics();
        tapped.Raise();
        changed.Raise(1, 2, 3, 4);

        Assert.Empty(heard);
        Assert.Equal(0, tapped.Count + changed.Count);
    }

    [Fact]
    public void HandlersRemovedOrAddedDuringARaise_ChangeTheNextRaise_NotThisOne()
    {
        var heard = new List<string>();
        var tapped = new StaticEvent();
        var late = new Listener(heard, "late");
        var added = new Listener(heard, "added");
        // Declared before the lambda is assigned, because the lambda captures this variable to
        // remove itself.
        Action? self = null;
        self = () =>
        {
            heard.Add("self");
            tapped.Remove(self!);
            tapped.Remove(late.Hear);
            tapped.Add(added.Hear);
        };
        tapped.Add(self);
        tapped.Add(late.Hear);

        tapped.Raise();
        // By now only "added" is subscribed. Had self stayed, it would have added the same handler
        // again, which is refused as a duplicate.
        tapped.Raise();

        // The first raise walks the list as it was when it began, as a C# event would.
        Assert.Equal(new[] { "self", "late", "added" }, heard);
        Assert.False(tapped.Contains(self));
    }

    [Fact]
    public void Raise_AllocatesNothing_WithOrWithoutHandlers()
    {
        var tapped = new StaticEvent();
        var changed = new StaticEvent<int>();
        var pair = new StaticEvent<int, float>();
        var four = new StaticEvent<int, int, int, bool>();
        int calls = 0;
        // A first pass before measuring keeps one-time costs of the first calls out of the byte
        // count.
        RaiseAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        RaiseAll();
        long empty = GC.GetAllocatedBytesForCurrentThread() - before;

        for (int i = 0; i < 3; i++)
        {
            // Separate objects: one lambda made in a loop is one handler, which may be added only once.
            var counter = new Counter(() => calls++);
            // The same method group picks the overload of Call that fits each event's arguments,
            // so one counter serves all four events.
            tapped.Add(counter.Call);
            changed.Add(counter.Call);
            pair.Add(counter.Call);
            four.Add(counter.Call);
        }
        // Run once unmeasured again, since raising with handlers takes a path the empty raises did
        // not.
        RaiseAll();
        before = GC.GetAllocatedBytesForCurrentThread();
        RaiseAll();
        long full = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, empty);
        Assert.Equal(0, full);
        // Three counters on four events make 12 calls per pass, and two passes ran after
        // subscribing: 24. The earlier passes had no handlers and add nothing.
        Assert.Equal(24, calls);

        void RaiseAll()
        {
            tapped.Raise();
            changed.Raise(1);
            pair.Raise(1, 2f);
            four.Raise(1, 2, 3, true);
        }
    }

    private sealed class Counter(Action count)
    {
        public void Call() => count();

        public void Call(int a) => count();

        public void Call(int a, float b) => count();

        public void Call(int a, int b, int c, bool d) => count();
    }

    [Fact]
    public void AnEventIsNamedAfterItsField_UnlessGivenAName()
    {
        // Declared is built without a name, so its Name has to come from the member it is assigned
        // to.
        Assert.Equal(nameof(Declared), Declared.Name);
        Assert.Equal("Menu.Tapped", new StaticEvent("Menu.Tapped").Name);
    }

    private static StaticEvent<int> Declared { get; } = new();
}
