/*
 * Checks how a template becomes a live object, either directly through Instantiate or by
 * CloneAsTemplate on a worker thread followed by Adopt on the scene. The first test wires one
 * component with many kinds of field and compares the copy field by field; the others cover
 * placement, activation and adoption. For worker copies the order matters: clone, prepare while
 * still in no scene, then adopt, which lets the components wake. Throughout, the template itself
 * must stay asleep and unchanged.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

public class CloningTests
{
    /// <summary>
    /// A data asset is shared between template and clone, unlike a plain class such as Point, which
    /// is copied.
    /// </summary>
    private sealed class Settings : DataAsset
    {
        public int Value = 3;
    }

    private sealed class Point
    {
        public Vector3 Offset;
        public GameObject? Marker;
    }

    private sealed class Pickup : Behaviour
    {
        public int Collected;
        public void Collect() => Collected++;
    }

    private sealed class Wiring : Behaviour
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Pickup? InsidePickup;
        public GameObject? Outside;
        public Settings? Shared;
        public List<Point> Points = new();
        /// <summary>
        /// The type is written as System.Array because the field's own name hides it inside this
        /// class.
        /// </summary>
        public GameObject[] Array = System.Array.Empty<GameObject>();
        public CallbackList OnTouch = new();
        /// <summary>
        /// The attribute brings a private field into the clone; the unmarked private field below it
        /// is left at its default.
        /// </summary>
        [Authored] private int _authoredPrivate;
        private int _runtime;
        /// <summary>
        /// Public, so it would be copied like Points if it were not marked as run-time state.
        /// </summary>
        [Runtime] public List<int> FreshCache = new();
        public event Action? Happened;

        public int AuthoredPrivate { get => _authoredPrivate; set => _authoredPrivate = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }
        /// <summary>
        /// Outside its declaring class an event cannot be compared with null, so the test needs
        /// this to see whether listeners were carried over.
        /// </summary>
        public bool HasListeners => Happened is not null;
    }

    [Fact]
    public void Instantiate_RemapsInTreeReferences_SharesOutsideOnes_CopiesListsAndRecords()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var shared = new Settings();

        var template = GameObject.CreateTemplate("Gate");
        var panel = GameObject.CreateTemplate("Panel");
        panel.Transform.SetParent(template.Transform, false);
        panel.Transform.LocalPosition = new Vector3(1, 2, 3);
        var pickup = panel.AddComponent<Pickup>();
        var wiring = template.AddComponent<Wiring>();
        wiring.Inside = panel;
        wiring.InsideTransform = panel.Transform;
        wiring.InsidePickup = pickup;
        wiring.Outside = outside;
        wiring.Shared = shared;
        var point = new Point { Offset = Vector3.UnitX, Marker = panel };
        // The same record is added twice on purpose, to show that the cloner copies it once and
        // uses that copy in both places.
        wiring.Points.Add(point);
        wiring.Points.Add(point);
        wiring.Array = new[] { panel, outside };
        // The target is passed as an argument to a static lambda instead of being captured, which
        // leaves it visible to the cloner as a reference it can redirect to the clone's pickup.
        wiring.OnTouch.Add(pickup, static p => p.Collect());
        wiring.AuthoredPrivate = 7;
        // This and the next two lines put in values that must not survive cloning; left at their
        // defaults, they would prove nothing.
        wiring.Runtime = 9;
        wiring.FreshCache.Add(1);
        wiring.Happened += () => { };

        var clone = host.Scene.Instantiate(template);
        var copy = clone.GetComponent<Wiring>()!;
        var clonePanel = clone.Transform.GetChild(0).GameObject;

        Assert.Same(clonePanel, copy.Inside);
        Assert.Same(clonePanel.Transform, copy.InsideTransform);
        Assert.Same(clonePanel.GetComponent<Pickup>(), copy.InsidePickup);
        Assert.Same(outside, copy.Outside);
        Assert.Same(shared, copy.Shared);
        Assert.NotSame(wiring.Points, copy.Points);
        Assert.NotSame(point, copy.Points[0]);
        Assert.Same(copy.Points[0], copy.Points[1]); // shared inside the template, shared inside the clone
        Assert.Same(clonePanel, copy.Points[0].Marker);
        Assert.Equal(new Vector3(1, 2, 3), clonePanel.Transform.LocalPosition);
        // The array is remapped element by element: the panel becomes the clone's panel, and the
        // outside object stays itself.
        Assert.Equal(new GameObject[] { clonePanel, outside }, copy.Array);
        Assert.Equal(7, copy.AuthoredPrivate);
        Assert.Equal(0, copy.Runtime);
        Assert.Empty(copy.FreshCache);
        Assert.False(copy.HasListeners, "events start fresh in a clone");

        // Invoking the copied callback shows where it leads: the clone's pickup goes to 1 while
        // the template's stays at 0.
        copy.OnTouch.Invoke();
        Assert.Equal(1, clonePanel.GetComponent<Pickup>()!.Collected);
        Assert.Equal(0, pickup.Collected);
    }

    [Fact]
    public void Instantiate_WithPlacementAndParent_PutsTheCloneInWorldSpace()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("Coin");
        template.Transform.LocalPosition = new Vector3(0, 5, 0);

        // The given position is in world space, so under a parent at x = 10 the clone's local x
        // has to come out as -9.
        var placed = host.Scene.Instantiate(template, new Vector3(1, 1, 1), Quaternion.Identity, parent.Transform);
        // Without a position the template's local offset is kept, so (0, 5, 0) under (10, 0, 0)
        // lands at (10, 5, 0).
        var local = host.Scene.Instantiate(template, parent.Transform);

        AssertNear(new Vector3(1, 1, 1), placed.Transform.Position);
        AssertNear(new Vector3(10, 5, 0), local.Transform.Position);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        Assert.True(placed.IsLive);
    }

    [Fact]
    public void Instantiate_OfAnInactiveTemplate_GivesAnInactiveCloneThatWakesWhenActivated()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Sleeper");
        template.SetActive(false);
        var pickup = template.AddComponent<Pickup>();

        var clone = host.Scene.Instantiate(template);
        var copy = clone.GetComponent<Pickup>()!;
        Assert.False(copy.IsActiveAndEnabled);
        clone.SetActive(true);
        Assert.True(copy.IsActiveAndEnabled);
        Assert.False(pickup.IsActiveAndEnabled, "the template itself never wakes");
    }

    [Fact]
    public async Task Adopt_OfACopyMadeOnAWorker_JoinsTheSceneAsInstantiateWould_AndRefusesWhatIsNotADetachedTopLevelObject()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Level");
        var child = GameObject.CreateTemplate("Pickup");
        var pickup = child.AddComponent<Pickup>();
        child.Transform.SetParent(template.Transform);
        var copy = await Task.Run(() => GameObject.CloneAsTemplate(template));
        // The child is active in its own tree, yet it sleeps because the copy belongs to no scene.
        Assert.False(copy.Transform.GetChild(0).GameObject.GetComponent<Pickup>()!.IsActiveAndEnabled, "a copy in no scene sleeps");

        Assert.Same(copy, host.Scene.Adopt(copy));

        var adopted = copy.Transform.GetChild(0).GameObject;
        Assert.Same(host.Scene, adopted.Scene);
        Assert.True(adopted.GetComponent<Pickup>()!.IsActiveAndEnabled, "an adopted copy wakes as an instantiated one does");
        Assert.False(pickup.IsActiveAndEnabled, "the template itself never wakes");
        // Refused because the copy is already in the scene.
        Assert.Throws<InvalidOperationException>(() => host.Scene.Adopt(copy));
        // Refused because the object is a child within its copy, not the top of it.
        Assert.Throws<InvalidOperationException>(() => host.Scene.Adopt(GameObject.CloneAsTemplate(template).Transform.GetChild(0).GameObject));
        // A fresh copy is used, so that being destroyed is the only reason left for the refusal.
        var gone = GameObject.CloneAsTemplate(template);
        EngineObject.DestroyImmediate(gone);
        Assert.Throws<InvalidOperationException>(() => host.Scene.Adopt(gone));
    }

    /// <summary>Notes on which thread it was prepared and whether its creation callback found the preparation done.</summary>
    private sealed class Prepared : Behaviour, IPreparedOnWorker
    {
        [Runtime] public int PreparedOnThread;
        /// <summary>
        /// Counts calls instead of setting a flag, so that a second preparation would be noticed.
        /// </summary>
        [Runtime] public int Preparations;
        [Runtime] public bool AwokePrepared;

        public void PrepareOnWorker()
        {
            PreparedOnThread = Environment.CurrentManagedThreadId;
            Preparations++;
        }

        /// <summary>
        /// Compares with exactly 1, so waking before the preparation or after a repeated one both
        /// leave this false.
        /// </summary>
        protected override void Awake() => AwokePrepared = Preparations == 1;
    }

    [Fact]
    public async Task A_copy_is_prepared_on_its_worker_once_per_component_inactive_parts_included_before_its_creation_callbacks()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Level");
        template.AddComponent<Prepared>();
        var asleep = GameObject.CreateTemplate("Switched off");
        asleep.AddComponent<Prepared>();
        asleep.SetActive(false);
        asleep.Transform.SetParent(template.Transform);

        // The thread number is read in the same uninterrupted lambda that prepares the copy, so
        // the two match only if the preparation ran on the calling thread.
        var (copy, worker) = await Task.Run(() =>
        {
            var made = GameObject.CloneAsTemplate(template);
            GameObject.PrepareOnWorker(made);
            return (made, Environment.CurrentManagedThreadId);
        });
        host.Scene.Adopt(copy);

        // Inactive parts are asked for explicitly; otherwise the switched-off child would be
        // missing and its preparation unchecked.
        var prepared = copy.GetComponentsInChildren<Prepared>(includeInactive: true);
        Assert.Equal(2, prepared.Count);
        foreach (var p in prepared)
        {
            Assert.True(p.Preparations == 1, $"'{p.Name}' was prepared {p.Preparations} times");
            Assert.True(p.PreparedOnThread == worker, $"'{p.Name}' was prepared on thread {p.PreparedOnThread}, not the worker's {worker}");
        }
        Assert.True(prepared[0].AwokePrepared, "the creation callback runs after the preparation");
        // Preparing the copy must not touch the template it was made from.
        Assert.Equal(0, template.GetComponent<Prepared>()!.Preparations);
    }

    [Fact]
    public void Preparing_an_object_in_a_scene_is_refused_naming_it()
    {
        using var host = new HeadlessHost();
        var live = new GameObject("Live level");
        live.AddComponent<Prepared>();

        var refused = Assert.Throws<InvalidOperationException>(() => GameObject.PrepareOnWorker(live));
        Assert.Contains("'Live level'", refused.Message);
        // The refusal has to come before any component is prepared, so the count is still 0.
        Assert.Equal(0, live.GetComponent<Prepared>()!.Preparations);
    }

    /// <summary>
    /// Compares by distance, because placing an object under a parent can bring in small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
