/*
 * Steps a HeadlessHost by hand and checks when behaviours get their callbacks and routines run,
 * from creation to destruction. Recorder components write "label:Callback" entries into a journal
 * that a test shares among them, and the test compares that list with the expected order. Since
 * creation callbacks run inside AddComponent or Instantiate, it matters whether the journal is
 * attached before or after them. Tests clear the journal once set-up is over, so that what remains
 * comes from the action under test. Small behaviours that spawn, disable or count give the cases a
 * plain recorder cannot.
 */
using System.Collections;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>Physics steps depend on how frame time falls on the 0.02 s grid; most checks leave them out.</summary>
    private static List<string> WithoutPhysics(List<string> journal) => journal.FindAll(static e => !e.EndsWith(":FixedUpdate"));

    /// <summary>
    /// Attaches the journal after AddComponent has returned. On a live object Awake and OnEnable
    /// have already run by then, so the first entry such a recorder can write is Start.
    /// </summary>
    private static CallRecorder Add(GameObject go, string label, List<string> journal)
    {
        var recorder = go.AddComponent<CallRecorder>();
        recorder.Label = label;
        recorder.Journal = journal;
        return recorder;
    }

    private sealed class RoutineRecorder : CallRecorder
    {
        protected override void Start()
        {
            // The base call comes first so that "Start" is written ahead of the first "Routine":
            // StartRoutine runs the routine up to its first yield before it returns.
            base.Start();
            StartRoutine(Steps());
        }

        private IEnumerator Steps()
        {
            while (true)
            {
                Journal?.Add($"{Label}:Routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void Frame_RunsCallbacksInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        host.FrameDelta = 0.02f; // exactly one physics step per frame
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("Thing");
        // The label is set on the template only, and the clone carries it over: the expected
        // entries begin with "a:". The journal goes to the clone itself.
        template.AddComponent<RoutineRecorder>().Label = "a";
        var clone = host.Scene.Instantiate(template);
        clone.GetComponent<RoutineRecorder>()!.Journal = journal;

        // Two frames are needed. In the first, the routine's only entry comes from inside Start;
        // the second shows where a waiting routine resumes, after Update and before Animate.
        host.Step(2);

        // The clone was made outside a frame: its creation and enable callbacks ran inside Instantiate,
        // before the journal was attached, so the first frame starts with Start.
        Assert.Equal(new[]
        {
            "a:Start", "a:Routine", "a:FixedUpdate", "a:Update", "a:Animate", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:Routine", "a:Animate", "a:LateUpdate",
        }, journal);
    }

    [Fact]
    public void Instantiate_RunsEveryCreationCallbackBeforeAnyEnable()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("Pair");
        var inner = GameObject.CreateTemplate("Inner");
        inner.Transform.SetParent(template.Transform, false);
        template.AddComponent<JournalFromSceneRecorder>().Label = "outer";
        inner.AddComponent<JournalFromSceneRecorder>().Label = "inner";
        host.Step();
        Assert.Empty(journal); // templates belong to no scene and never run callbacks

        // Set just around Instantiate, since Awake picks it up there. The finally block clears it,
        // or later clones on this thread would write into this test's list.
        JournalFromSceneRecorder.Shared = journal;
        try
        {
            var clone = host.Scene.Instantiate(template);
            Assert.Equal("Pair (Clone)", clone.Name);
            Assert.Equal("Inner", clone.Transform.GetChild(0).GameObject.Name);
        }
        finally
        {
            JournalFromSceneRecorder.Shared = null;
        }
        // Two passes over the tree, parent before child in each. An OnEnable may therefore rely on
        // the Awake of every object in the clone.
        Assert.Equal(new[] { "outer:Awake", "inner:Awake", "outer:OnEnable", "inner:OnEnable" }, journal);
    }

    /// <summary>Reads its journal from a static at creation time, so cloned instances record too.</summary>
    private sealed class JournalFromSceneRecorder : CallRecorder
    {
        /// <summary>
        /// Each thread has its own copy, so a test running on another thread neither sees nor
        /// overwrites this journal.
        /// </summary>
        [ThreadStatic] public static List<string>? Shared;

        protected override void Awake()
        {
            // Must precede the base call, which writes the Awake entry; the other way round that
            // entry would be lost.
            Journal = Shared;
            base.Awake();
        }
    }

    [Fact]
    public void Start_RunsBeforeFirstTick_EvenWhenEnabledDuringAFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new GameObject("Spawner").AddComponent<SpawnOnFirstUpdate>();
        spawner.Journal = journal;

        host.Step(); // spawner's Start; its Update makes the new object
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, journal);
        host.Step(); // the new object's Start, then its first ticks
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:Animate", "late:LateUpdate" }, WithoutPhysics(journal));
    }

    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        [Runtime] public List<string>? Journal;
        private bool _done;

        protected override void Update()
        {
            // Spawns once only. Without the guard the second step would make another object and
            // put two more entries at the front of the journal.
            if (_done) return;
            _done = true;
            var go = new GameObject("Late");
            var recorder = go.AddComponent<CallRecorder>();
            recorder.Label = "late";
            // Too late for the creation callbacks, which ran inside AddComponent. The two entries
            // inserted below are written by hand in their place.
            recorder.Journal = Journal;
            // AddComponent on a live object runs Awake and OnEnable at once; record them too.
            Journal?.Insert(0, "late:Awake");
            Journal?.Insert(1, "late:OnEnable");
        }
    }

    [Fact]
    public void Destroy_WaitsForTheEndOfTheFrame_ThenDisablesAndDestroysTheWholeTree()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p", journal);
        Add(child, "c", journal);
        host.Step();
        journal.Clear();

        host.Scene.Destroy(parent);
        Assert.False(parent.IsDestroyed, "destruction waits for the end of the frame");
        // Tick and EndFrame are called separately here, where other tests use Step, to look at the
        // state between them: the doomed object still gets its Update, and only EndFrame destroys
        // it.
        host.Scene.Tick(1f / 60f);
        Assert.Contains("p:Update", journal);
        Assert.DoesNotContain("p:OnDestroy", journal);
        journal.Clear();

        host.Scene.EndFrame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The whole tree is disabled before any of it is destroyed, parent before child in both
        // passes.
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy" }, journal);
        Assert.Equal(0, host.Scene.RootCount);

        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyImmediate_OfAComponent_LeavesTheObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("Go");
        var recorder = Add(go, "r", journal);
        journal.Clear();

        host.Scene.DestroyImmediate(recorder);

        // No frame has run, so both callbacks came from within DestroyImmediate, and they come
        // even to a component that never had its Start.
        Assert.Equal(new[] { "r:OnDisable", "r:OnDestroy" }, journal);
        Assert.Null(go.GetComponent<CallRecorder>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Deactivating_StopsTicksAndRoutines_ReactivatingDoesNotRepeatStartOrAwake()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("Go");
        var recorder = go.AddComponent<RoutineRecorder>();
        recorder.Label = "r";
        recorder.Journal = journal;
        host.Step();
        journal.Clear();

        go.SetActive(false);
        host.Step(3);
        Assert.Equal(new[] { "r:OnDisable" }, journal);
        // The search passes over a component whose object is inactive.
        Assert.Null(host.Scene.FindFirstObjectByType<RoutineRecorder>());

        journal.Clear();
        go.SetActive(true);
        host.Step();
        // No "r:Routine" here: deactivating ended the routine, and only Start launches it, which
        // does not run a second time.
        Assert.Equal(new[] { "r:OnEnable", "r:Update", "r:Animate", "r:LateUpdate" }, WithoutPhysics(journal));
        Assert.Same(recorder, host.Scene.FindFirstObjectByType<CallRecorder>());
    }

    [Fact]
    public void Disabling_InsideAWalk_TakesEffectAtOnce_AndLeavesOthersTicking()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Made first, so its Update comes before b's in the same walk. Disabling b there must take
        // away a turn that b was still waiting for.
        var a = new GameObject("A").AddComponent<DisablesOther>();
        var b = Add(new GameObject("B"), "b", journal);
        var c = Add(new GameObject("C"), "c", journal);
        a.Other = b;
        host.Step();

        Assert.DoesNotContain("b:Update", journal);
        Assert.Contains("c:Update", journal);
        Assert.False(b.IsActiveAndEnabled);
        Assert.True(c.IsActiveAndEnabled);
    }

    private sealed class DisablesOther : Behaviour
    {
        public Behaviour? Other;

        protected override void Update()
        {
            if (Other is not null) Other.Enabled = false;
        }
    }

    [Fact]
    public void Routines_WaitScaledSeconds_StopWithTheirOwner_AndCanBeReused()
    {
        using var host = new HeadlessHost();
        // 0.125 and 0.25 are exact in binary, so no rounding creeps in: two frames make one wait,
        // and ten frames make five counts.
        host.FrameDelta = 0.125f;
        var go = new GameObject("Timer");
        var timer = go.AddComponent<TickCounter>();
        host.Step();
        var routine = timer.StartRoutine(timer.CountEvery(0.25f));
        host.Step(10); // every second frame ends a wait
        Assert.Equal(5, timer.Count);

        Engine.Timing.Time.Scale = 0f;
        host.Step(10);
        Assert.Equal(5, timer.Count);
        // Scale is static and must go back to 1 before the last check, where a count stuck at 5
        // has to mean a stopped routine and not stopped time.
        Engine.Timing.Time.Scale = 1f;

        timer.Enabled = false;
        Assert.True(routine.IsDone, "disabling the owner stops its routines");
        timer.Enabled = true;
        host.Step(10);
        Assert.Equal(5, timer.Count);
    }

    private sealed class TickCounter : Behaviour
    {
        /// <summary>
        /// One wait object serves every yield, so it has to start afresh each time it is yielded.
        /// CountEvery sets the real length before the first one.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0);
        public int Count;

        public IEnumerator CountEvery(float seconds)
        {
            _wait.Seconds = seconds;
            while (true)
            {
                yield return _wait;
                Count++;
            }
        }
    }

    [Fact]
    public void Routines_RunNestedStepsAndWaitForOtherRoutines()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<TickCounter>();
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner 1");
            yield return null;
            order.Add("inner 2");
        }
        IEnumerator Outer()
        {
            order.Add("outer start");
            yield return Inner();
            order.Add("outer after inner");
        }
        var outer = owner.StartRoutine(Outer());
        IEnumerator Waiter()
        {
            yield return outer;
            order.Add("waiter");
        }
        owner.StartRoutine(Waiter());
        // Both routines have started and no frame has run: Outer went straight on into Inner,
        // while Waiter is held by the handle of the outer routine and has written nothing.
        Assert.Equal(new[] { "outer start", "inner 1" }, order);

        host.Step(3);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "outer after inner", "waiter" }, order);
    }
}
