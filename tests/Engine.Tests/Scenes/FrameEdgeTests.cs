/*
 * Steps whole frames and checks the order and bookkeeping around them, using one behaviour that
 * counts its starts and updates and can run an action from inside an update. The tests read those
 * counters after a known number of steps, so a callback that is skipped or repeated shows up as a
 * wrong number. Settings are written to a temporary folder made for each test, which is cleaned up
 * in Dispose.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>The edges of one frame: starts of behaviours that come and go, the fixed step's clock, whose scene is current, and what the end of a frame writes.</summary>
public sealed class FrameEdgeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The settings are closed before the folder is disposed of, so that no open store is left
        // pointing at a folder already given up.
        Settings.Close();
        _folder.Dispose();
    }

    private sealed class Starter : Behaviour
    {
        [Runtime] public int Starts;
        [Runtime] public int Updates;
        /// <summary>
        /// Starts at -1, a value no fixed step here uses, so "never ran" can be told from a step of
        /// zero.
        /// </summary>
        [Runtime] public float FixedDeltaSeen = -1f;
        [Runtime] public Action? OnUpdate;

        protected override void Start() => Starts++;

        protected override void Update()
        {
            Updates++;
            var action = OnUpdate;
            // Cleared before the call, so the action runs once and may set a new one without
            // losing it.
            OnUpdate = null;
            action?.Invoke();
        }

        protected override void FixedUpdate() => FixedDeltaSeen = Time.Delta;
    }

    [Fact]
    public void A_behaviour_switched_off_before_its_first_frame_does_not_start_until_it_is_switched_on_and_then_starts_once()
    {
        using var host = new HeadlessHost();
        var early = new GameObject("Early").AddComponent<Starter>();
        early.Enabled = false; // queued for its start, then off before the frame came
        host.Step(2);
        Assert.Equal(0, early.Starts);
        Assert.Equal(0, early.Updates);

        early.Enabled = true;
        host.Step(2);
        Assert.Equal(1, early.Starts);
        // Only the two frames after switching on count; the two before it added nothing.
        Assert.Equal(2, early.Updates);

        // Switching off and on between frames must not queue a second start.
        early.Enabled = false;
        early.Enabled = true;
        host.Step();
        Assert.Equal(1, early.Starts);
    }

    [Fact]
    public void Inside_a_fixed_update_the_delta_is_the_fixed_step_and_a_fixed_step_of_zero_runs_none()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("B").AddComponent<Starter>();
        Time.FixedDelta = 0.01f;
        // The frame is about five fixed steps long, so FixedUpdate is sure to run, and it must see
        // 0.01 rather than the frame's 0.05.
        host.FrameDelta = 0.05f;
        host.Step();
        Assert.Equal(0.01f, b.FixedDeltaSeen);
        Assert.False(Time.InPhysicsStep, "the physics step ends with the frame's fixed steps");

        // Put back to the marker so that the value from the earlier frame cannot pass for a new
        // one.
        b.FixedDeltaSeen = -1f;
        Time.FixedDelta = 0f;
        host.Step(3);
        Assert.Equal(-1f, b.FixedDeltaSeen);
    }

    [Fact]
    public void Ticking_another_scene_leaves_the_current_scene_current()
    {
        using var host = new HeadlessHost();
        var other = new Scene();
        // The other scene is stepped directly, without the host, and must hand the current scene
        // back afterwards.
        other.Step(1f / 60f);
        Assert.Same(host.Scene, Scene.Current);
    }

    [Fact]
    public void A_setting_changed_during_play_reaches_the_disk_through_the_frames_alone()
    {
        using var host = new HeadlessHost();
        Settings.Open(_folder.Path);
        Settings.SetInt("LevelIndex", 3);
        host.RunFor(1f);
        Assert.False(Settings.Store.HasUnsavedChanges, "the end of a frame saves changes that waited long enough");
        // A second store opened on the same folder reads what is on disk, not what the first one
        // holds in memory.
        Assert.Equal(3, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
    }

    // Sixteen fill the update list's first block exactly, so its closing of holes reads to the very end.
    [Theory]
    [InlineData(16, 12, 3)]
    [InlineData(5, 2, 0)]
    [InlineData(20, 7, 6)]
    public void A_behaviour_switching_off_one_that_already_ticked_leaves_the_rest_of_the_frame_whole(int count, int switcher, int switchedOff)
    {
        using var host = new HeadlessHost();
        var tickers = Enumerable.Range(0, count).Select(i => new GameObject("T" + i).AddComponent<Starter>()).ToArray();
        host.Step();
        // In every case the target's index is lower than the switcher's, so it has already updated
        // in this frame. With (5, 2, 0), T2 switches off T0 after T0's second update.
        tickers[switcher].OnUpdate = () => tickers[switchedOff].Enabled = false;
        host.Step();
        // The target still counts 2 here. A neighbour skipped when the list closes the hole would
        // show 1, and one ticked twice would show 3.
        for (int i = 0; i < count; i++)
            Assert.True(tickers[i].Updates == 2, $"ticker {i} updated {tickers[i].Updates} times in two frames");

        host.Step();
        // From the next frame on the target stays at 2 while the others reach 3.
        for (int i = 0; i < count; i++)
            Assert.True(tickers[i].Updates == (i == switchedOff ? 2 : 3), $"ticker {i} updated {tickers[i].Updates} times in three frames");
    }

    [Fact]
    public void Finding_every_component_of_a_type_walks_the_roots_in_order_and_skips_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<Starter>();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var b = child.AddComponent<Starter>();
        var off = new GameObject("Off");
        var c = off.AddComponent<Starter>();
        off.SetActive(false);

        var found = new List<Starter>();
        host.Scene.FindObjectsByType(found);
        // The child's component is found through its root, Parent, which comes after A; the one on
        // the switched-off object is left out.
        Assert.Equal(new[] { a, b }, found);

        // Emptied so that the second result is judged by itself.
        found.Clear();
        host.Scene.FindObjectsByType(found, includeInactive: true);
        Assert.Equal(new[] { a, b, c }, found);
    }
}
