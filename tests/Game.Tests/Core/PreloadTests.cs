/*
 * Covers loading the next level ahead of time when loadAsync is set. About a second of game time
 * after a load, the manager holds a template for the following level and makes a copy of it on a
 * worker thread. The next LoadLevel uses these if they match the level it needs, and otherwise
 * reads the ResourceStore. Tests move game time with RunFor, but worker results need real time, so
 * they await the copy or poll for it.
 */
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Tests.Core;

public class PreloadTests
{
    private static FlowScene PreloadingFlow()
    {
        var flow = new FlowScene(levelCount: 3);
        // Set before Start, because the load inside Start is the one that schedules the first
        // preload.
        flow.LevelManager.loadAsync = true;
        return flow.Start();
    }

    [Fact]
    public void The_next_level_is_preloaded_a_second_after_a_load_and_used_by_the_next_level_load()
    {
        using var flow = PreloadingFlow();
        // The two runs fall on either side of the one-second delay: nothing is held at 0.9 s, and
        // the template is there at 1.1 s.
        flow.Host.RunFor(0.9f);
        Assert.Null(flow.LevelManager.nextLevelTemplate);
        flow.Host.RunFor(0.2f);
        Assert.Equal("Levels/Level 2", flow.LevelManager.nextLevel);
        Assert.NotNull(flow.LevelManager.nextLevelTemplate);

        // The store now holds another template under that path: only a load that uses the preloaded one
        // still plays the original.
        ResourceStore.Register("Levels/Level 2", flow.MakeLevelTemplate("Level 2, stored later", 50f));
        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();

        Assert.Equal("awake Level 2, other levels alive: 0", flow.Journal.Lines[^1]);
        Assert.Equal("Level 2", flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal("Levels/Level 3", flow.LevelManager.nextLevel);
    }

    [Fact]
    public async Task Next_places_the_copy_made_off_the_main_thread_and_a_retry_copies_the_template_again()
    {
        using var flow = PreloadingFlow();
        flow.Host.RunFor(1.1f);
        Assert.NotNull(flow.LevelManager.NextLevelCopy);
        // The copy is finished in real time, not game time, so the test awaits it; the timeout
        // turns a hang into a failure. It belongs to no scene yet, which is why its awake line
        // appears in the journal after LoadLevel.
        var copy = await flow.LevelManager.NextLevelCopy.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(copy.Scene);

        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();

        Assert.Same(copy, flow.LevelManager.CurrentLevelObject);
        Assert.Equal("Level 2", copy.Name);
        Assert.True(copy.IsLive, "the placed copy is live in the scene");
        Assert.Equal("awake Level 2, other levels alive: 0", flow.Journal.Lines[^1]);

        // The prepared copy can be placed once, since it becomes the live level and is destroyed
        // with it. A retry therefore needs a fresh copy of the template.
        flow.LevelManager.LoadLevel();
        Assert.NotSame(copy, flow.LevelManager.CurrentLevelObject);
        Assert.True(copy.IsDestroyed, "a retry destroys the level it replaces");
        Assert.Equal("awake Level 2, other levels alive: 0", flow.Journal.Lines[^1]);
    }

    /// <summary>Notes whether it was prepared off the main thread before its creation callback ran.</summary>
    private sealed class PreparedPart : Behaviour, IPreparedOnWorker
    {
        /// <summary>
        /// Zero means not prepared, as managed thread ids are not zero. Awake relies on that to
        /// record whether preparation came first.
        /// </summary>
        [Runtime] public int PreparedOnThread;
        [Runtime] public bool AwokePrepared;

        public void PrepareOnWorker() => PreparedOnThread = Environment.CurrentManagedThreadId;

        protected override void Awake() => AwokePrepared = PreparedOnThread != 0;
    }

    [Fact]
    public async Task The_copy_next_places_was_prepared_on_the_worker_before_its_creation_callbacks()
    {
        using var flow = new FlowScene(levelCount: 3);
        flow.LevelManager.loadAsync = true;
        var template = flow.MakeLevelTemplate("Level 2", 200f);
        template.AddComponent<PreparedPart>();
        // Registered before Start so that the preload, a second after the first load, copies the
        // template that carries the PreparedPart.
        ResourceStore.Register("Levels/Level 2", template);
        flow.Start();
        flow.Host.RunFor(1.1f);
        var copy = await flow.LevelManager.NextLevelCopy!.WaitAsync(TimeSpan.FromSeconds(10));

        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();

        var part = flow.LevelManager.CurrentLevelObject!.GetComponent<PreparedPart>()!;
        Assert.Same(copy, part.GameObject);
        Assert.True(part.AwokePrepared, "the creation callback found the copy prepared");
        Assert.True(part.PreparedOnThread != Environment.CurrentManagedThreadId, "prepared off the main thread");
    }

    /// <summary>
    /// The index has not moved, so the level wanted is still "Level 1" and the preloaded "Level 2"
    /// must not be taken merely because it is ready.
    /// </summary>
    [Fact]
    public void A_retry_with_a_preloaded_next_level_plays_the_current_level_again()
    {
        using var flow = PreloadingFlow();
        flow.Host.RunFor(1.1f);
        Assert.NotNull(flow.LevelManager.nextLevelTemplate);

        flow.LevelManager.LoadLevel();

        Assert.Equal("awake Level 1, other levels alive: 0", flow.Journal.Lines[^1]);
        Assert.Equal("Level 1", flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(0, flow.LevelIndex.Value);
    }

    /// <summary>
    /// No time passes between Start and the load, so the preload has not run and the store's newer
    /// template plays. The run of 1.1 s afterwards shows that this load scheduled a preload of its
    /// own, for "Level 3".
    /// </summary>
    [Fact]
    public void A_load_before_the_preload_has_finished_reads_the_store()
    {
        using var flow = PreloadingFlow();
        ResourceStore.Register("Levels/Level 2", flow.MakeLevelTemplate("Level 2, stored later", 50f));

        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();
        flow.Host.RunFor(1.1f);

        Assert.Equal("awake Level 2, stored later, other levels alive: 0", flow.Journal.Lines[^1]);
        Assert.Equal("Levels/Level 3", flow.LevelManager.nextLevel);
        Assert.NotNull(flow.LevelManager.nextLevelTemplate);
    }

    [Fact]
    public void A_long_session_keeps_only_the_current_and_the_preloaded_level_even_after_a_jump_from_the_settings()
    {
        using var flow = new FlowScene(levelCount: 6);
        flow.LevelManager.loadAsync = true;
        flow.Start();
        ResourceStore.RegisterLoader("Shelf", new ShelfLoader(flow));
        flow.Levels.folder = "Shelf";
        flow.LevelManager.LoadLevel();
        StepUntilPreloaded(flow);

        // NEXT, then the settings screen picks level 4 while level 3 waits preloaded, then NEXT.
        foreach (int? pick in new int?[] { null, 3, null })
        {
            if (pick is int index) flow.LevelManager.SetLevelIndex(index);
            else flow.LevelManager.IncrementLevelIndex();
            flow.LevelManager.LoadLevel();
            StepUntilPreloaded(flow);
        }

        Assert.Equal("Level 5", flow.LevelManager.CurrentLevelObject!.Name);
        var loaded = flow.Levels.levelNames!.Where(n => ResourceStore.IsLoaded("Shelf/" + n)).ToList();
        Assert.Equal(new[] { "Level 5", "Level 6" }, loaded);
    }

    /// <summary>A loader reads on a worker thread, so this waits in real time as well as game time (frames are quick).</summary>
    private static void StepUntilPreloaded(FlowScene flow)
    {
        // The limit is in real time, because the number of frames a worker needs is not fixed. The
        // short sleep gives it time to run between steps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (flow.LevelManager.nextLevelTemplate is null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the next level was never preloaded");
            flow.Host.Step();
            Thread.Sleep(1);
        }
    }
}
