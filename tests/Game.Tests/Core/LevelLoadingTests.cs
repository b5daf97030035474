/*
 * Covers how LevelManager turns a stored, ever-growing level index into a level in the scene. The
 * first tests call WrapIndex directly on a manager that sits on a template object. The others run
 * a FlowScene, whose Start performs the first load; later loads follow a change of the index, or
 * repeat the level when it is unchanged. Settings keeps the raw index under "LevelIndex", while
 * wrapping happens at load time. The last groups cover bad lists, which throw, and unreadable
 * level files, which are skipped.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Data;

namespace CoinTower.Game.Tests.Core;

public class LevelLoadingTests
{
    /// <summary>
    /// Names run from "Level 1", so the level at position p is called "Level p+1". No frame is
    /// stepped with this manager; the tests call its methods themselves.
    /// </summary>
    private static LevelManager DetachedManager(int levelCount, int loopFromIndex)
    {
        var manager = GameObject.CreateTemplate("Levels").AddComponent<LevelManager>();
        manager.levels = new Levels { levelNames = Enumerable.Range(1, levelCount).Select(i => $"Level {i}").ToList() };
        manager.loopFromIndex = loopFromIndex;
        return manager;
    }

    /// <summary>
    /// An index below the list length is its own position. From there on the position is
    /// loopFromIndex + (index − count) mod (count − loopFromIndex): index 17 gives 2 + 7 mod 8 = 9,
    /// and index 18 gives 2 + 8 mod 8 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Level 1")]
    [InlineData(9, 9, "Level 10")]
    [InlineData(10, 2, "Level 3")]
    [InlineData(11, 3, "Level 4")]
    [InlineData(17, 9, "Level 10")]
    [InlineData(18, 2, "Level 3")]
    [InlineData(26, 2, "Level 3")]
    [InlineData(int.MaxValue, 7, "Level 8")] // 2 + (2^31 − 1 − 10) mod 8
    public void With_ten_levels_and_a_loop_from_two_the_first_two_are_played_once(int index, int position, string name)
    {
        using var host = new HeadlessHost();
        var manager = DetachedManager(10, loopFromIndex: 2);

        Assert.Equal(position, manager.WrapIndex(index));
        Assert.Equal(name, manager.levels![position]);
        Assert.Equal(index >= 10, manager.allLevelsCompleted);
    }

    /// <summary>
    /// A loop start equal to the list length leaves a loop of length 0, which cannot serve as a
    /// divisor. The whole list is then the cycle: index 25 gives (25 − 10) mod 10 = 5, which is
    /// "Level 6".
    /// </summary>
    [Theory]
    [InlineData(9, "Level 10")]
    [InlineData(10, "Level 1")]
    [InlineData(13, "Level 4")]
    [InlineData(25, "Level 6")]
    public void With_a_loop_from_the_list_length_the_whole_list_repeats(int index, string name)
    {
        using var host = new HeadlessHost();
        var manager = DetachedManager(10, loopFromIndex: 10);

        int position = manager.WrapIndex(index);

        Assert.Equal(name, manager.levels![position]);
        if (index >= 10) Assert.Equal(0, manager.newLoopLength);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(12, 2)]
    public void The_loop_start_is_kept_within_the_list_when_edited_and_when_used(int loopFromIndex, int clamped)
    {
        using var host = new HeadlessHost();
        var manager = DetachedManager(2, loopFromIndex);

        // WrapIndex runs before OnValidate, so it has to cope with the raw value itself. Clamped
        // to 0, index 3 gives 0 + (3 − 2) mod 2 = 1; clamped to 2, the loop is empty and the whole
        // list repeats, which also gives position 1.
        Assert.Equal("Level 2", manager.levels![manager.WrapIndex(3)]);
        manager.OnValidate();
        Assert.Equal(clamped, manager.loopFromIndex);
    }

    [Fact]
    public void A_first_start_with_nothing_stored_plays_the_first_level_and_stores_index_zero()
    {
        using var flow = new FlowScene();
        Assert.False(Settings.HasKey("LevelIndex"));

        flow.Start();

        Assert.Equal(0, flow.LevelIndex.Value);
        // The default of -1 tells a stored zero from a missing key, which would otherwise read the
        // same.
        Assert.Equal(0, Settings.GetInt("LevelIndex", -1));
        Assert.Equal("Level 1", flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Same(flow.CurrentLevel, flow.Loaded.Single());
    }

    [Fact]
    public void The_stored_index_is_restored_and_wrapped()
    {
        using var flow = new FlowScene(levelCount: 3, storedLevelIndex: 4).Start();

        Assert.Equal(4, flow.LevelIndex.Value);
        Assert.Equal("Level 3", flow.LevelManager.CurrentLevelObject!.Name); // 3 + (4 − 3) mod 1 = position 2
    }

    /// <summary>
    /// Index 9 is the last of ten positions. The increment stores the raw 10, not the wrapped
    /// position, and the load maps it to 2 + (10 − 10) mod 8 = 2, "Level 3".
    /// </summary>
    [Fact]
    public void Next_level_from_the_last_list_position_plays_the_loop_start()
    {
        using var flow = new FlowScene(levelCount: 10, storedLevelIndex: 9).Start();
        Assert.Equal("Level 10", flow.LevelManager.CurrentLevelObject!.Name);

        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();

        Assert.Equal(10, Settings.GetInt("LevelIndex"));
        Assert.Equal("Level 3", flow.LevelManager.CurrentLevelObject!.Name);
    }

    [Fact]
    public void The_previous_level_is_gone_before_the_new_level_is_created()
    {
        using var flow = new FlowScene().Start();

        flow.LevelManager.IncrementLevelIndex();
        flow.LevelManager.LoadLevel();
        flow.LevelManager.LoadLevel();

        // The journal line is written as a level awakes and counts the other levels alive at that
        // moment. Zero on a reload as well shows that the old level is destroyed at once, before
        // the new one is created, and not at the end of the frame.
        Assert.Equal(
            new[] { "awake Level 1, other levels alive: 0", "awake Level 2, other levels alive: 0", "awake Level 2, other levels alive: 0" },
            flow.Journal.Lines);
        var levels = new List<Level>();
        flow.Host.Scene.FindObjectsByType(levels, includeInactive: true);
        Assert.Same(flow.CurrentLevel, Assert.Single(levels));
    }

    [Fact]
    public void The_level_loaded_event_runs_before_the_authored_callback()
    {
        using var flow = new FlowScene();
        var order = new List<string>();
        LevelManagerBase.LevelLoadedEvent.Add(level => order.Add("event " + level.Name));
        flow.LevelManager.LevelLoadedCallback.Add(flow.LevelManager, static m => m.levelIndex!.Value += 0);
        flow.LevelManager.LevelLoadedCallback.AddListener(level => order.Add("callback " + level.Name));

        // Both handlers are in place before Start, because Start itself performs the load that
        // raises them.
        flow.Start();

        Assert.Equal(new[] { "event Level 1", "callback Level 1" }, order);
    }

    /// <summary>
    /// One more than int.MaxValue would overflow to a negative index, so the increment leaves it
    /// where it is. The load still wraps it: 2 + (2147483647 − 10) mod 8 = 7, "Level 8".
    /// SetLevelIndex turns -5 into 0 and stores that.
    /// </summary>
    [Fact]
    public void The_largest_index_stays_put_instead_of_wrapping_negative_and_a_negative_index_reads_as_zero()
    {
        using var flow = new FlowScene(levelCount: 10, storedLevelIndex: int.MaxValue).Start();

        flow.LevelManager.IncrementLevelIndex();
        Assert.Equal(int.MaxValue, flow.LevelIndex.Value);
        Assert.Equal(int.MaxValue, Settings.GetInt("LevelIndex"));
        flow.LevelManager.LoadLevel();
        Assert.Equal("Level 8", flow.LevelManager.CurrentLevelObject!.Name);

        flow.LevelManager.SetLevelIndex(-5);
        Assert.Equal(0, flow.LevelIndex.Value);
        Assert.Equal(0, Settings.GetInt("LevelIndex", -1));
    }

    [Fact]
    public void A_negative_stored_index_from_a_damaged_file_starts_the_first_level_with_one_warning_and_is_stored_back()
    {
        using var flow = new FlowScene(levelCount: 3);
        // Written between construction and Start, since the stored index is read when the scene
        // starts.
        Settings.SetInt("LevelIndex", -3);
        flow.Start();

        Assert.Equal("Level 1", flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(0, Settings.GetInt("LevelIndex", -1));
        var warning = Assert.Single(flow.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains("-3", warning.Message);
    }

    [Fact]
    public void Clearing_the_prefs_deletes_the_key_and_zeroes_the_index_without_storing_it()
    {
        using var flow = new FlowScene(storedLevelIndex: 7).Start();

        flow.LevelManager.ClearPrefs();

        Assert.False(Settings.HasKey("LevelIndex"));
        Assert.Equal(0, flow.LevelIndex.Value);
        // ClearPrefs leaves memory at 0 and the key absent; it takes this explicit save to bring
        // the key back.
        flow.LevelManager.SavePrefs();
        Assert.Equal(0, Settings.GetInt("LevelIndex", -1));
    }

    /// <summary>
    /// Holds a label for the row, an action that spoils a working scene, and a part of the expected
    /// error. The rows that touch a single level use position 1, "Level 2", because the test moves
    /// the index from 0 to 1 before it loads.
    /// </summary>
    public static TheoryData<string, Action<FlowScene>, string> BadLists => new()
    {
        { "no list", f => f.LevelManager.levels = null, "has no level list" },
        { "empty list", f => f.Levels.levelNames!.Clear(), "'Test levels' has no level names" },
        { "absent names", f => f.Levels.levelNames = null, "'Test levels' has no level names" },
        { "no folder", f => f.Levels.folder = "", "'Test levels' has no folder" },
        { "blank name", f => f.Levels.levelNames![1] = " ", "empty name at position 1" },
        { "missing template", f => f.Levels.levelNames![1] = "Level 9", "no template at \"Levels/Level 9\"" },
        { "no Level on the root", f => ResourceStore.Register("Levels/Level 2", GameObject.CreateTemplate("Bare")), "\"Levels/Level 2\" has no Level component" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_level_list_fails_with_an_error_naming_what_is_missing_and_keeps_the_current_level(string fault, Action<FlowScene> spoil, string message)
    {
        using var flow = new FlowScene().Start();
        var current = flow.LevelManager.CurrentLevelObject;
        flow.LevelManager.IncrementLevelIndex();
        // The scene is spoiled after a good first load, so there is a current level to keep. The
        // load must find the fault before it destroys that level, or the player would be left with
        // none.
        spoil(flow);

        var error = Assert.Throws<InvalidOperationException>(() => flow.LevelManager.LoadLevel());

        Assert.Contains(message, error.Message);
        Assert.Same(current, flow.LevelManager.CurrentLevelObject);
        Assert.False(current!.IsDestroyed, fault);
    }

    /// <summary>
    /// Unlike a bad list, a file that fails to read does not stop the load. With "Level 2" and
    /// "Level 3" damaged and index 1, positions 1 and 2 are passed over, "Level 4" plays, and the
    /// index stored is 3, so a retry starts from the level that really loaded.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Level 2" }, 1, "Level 3", 2)]
    [InlineData(new[] { "Level 2", "Level 3" }, 1, "Level 4", 3)]
    [InlineData(new[] { "Level 1" }, 0, "Level 2", 1)]
    public void A_level_whose_file_does_not_read_is_skipped_with_a_warning_and_the_next_one_plays(string[] damaged, int index, string plays, int newIndex)
    {
        using var flow = new FlowScene(levelCount: 4).Start();
        var shelf = new ShelfLoader(flow);
        ResourceStore.RegisterLoader("Shelf", shelf);
        // The first load used the "Levels" folder; from here paths begin with "Shelf" and are read
        // through the loader, which throws FormatException for the damaged names.
        flow.Levels.folder = "Shelf";
        foreach (var name in damaged) shelf.Damaged.Add(name);

        flow.LevelManager.SetLevelIndex(index);
        flow.LevelManager.LoadLevel();

        Assert.Equal(plays, flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(newIndex, Settings.GetInt("LevelIndex"));
        foreach (var name in damaged)
            Assert.Contains(flow.Log.Lines, l => l.Contains($"(\"{name}\") is skipped") && l.Contains("is not valid JSON"));
    }

    [Fact]
    public void Levels_played_before_are_let_go_and_a_retry_keeps_the_current_one()
    {
        using var flow = new FlowScene(levelCount: 4).Start();
        ResourceStore.RegisterLoader("Shelf", new ShelfLoader(flow));
        flow.Levels.folder = "Shelf";
        flow.LevelManager.LoadLevel();
        var first = ResourceStore.Load("Shelf/Level 1");
        flow.LevelManager.LoadLevel();
        // The loader builds a new template for every build, so the same reference shows that the
        // retry did not release and rebuild the current level.
        Assert.Same(first, ResourceStore.Load("Shelf/Level 1"));

        for (int i = 0; i < 3; i++)
        {
            flow.LevelManager.IncrementLevelIndex();
            flow.LevelManager.LoadLevel();
        }

        Assert.Equal("Level 4", flow.LevelManager.CurrentLevelObject!.Name);
        // After three steps forward, levels 1 to 3 have been played and released. Without that
        // release a long session would hold every template it had loaded.
        var loaded = flow.Levels.levelNames!.Where(n => ResourceStore.IsLoaded("Shelf/" + n)).ToList();
        Assert.Equal(new[] { "Level 4" }, loaded);
    }

    /// <summary>
    /// Skipping has to end once the whole list has failed. The index stays at the 1 that was set,
    /// so the positions tried along the way are not stored.
    /// </summary>
    [Fact]
    public void When_no_level_file_reads_the_load_fails_and_the_game_stays_on_its_level_and_index()
    {
        using var flow = new FlowScene(levelCount: 3).Start();
        var current = flow.LevelManager.CurrentLevelObject;
        var shelf = new ShelfLoader(flow);
        ResourceStore.RegisterLoader("Shelf", shelf);
        flow.Levels.folder = "Shelf";
        foreach (var name in flow.Levels.levelNames!) shelf.Damaged.Add(name);
        flow.LevelManager.SetLevelIndex(1);

        var error = Assert.Throws<InvalidOperationException>(() => flow.LevelManager.LoadLevel());

        Assert.Contains("could not be loaded", error.Message);
        Assert.Same(current, flow.LevelManager.CurrentLevelObject);
        Assert.Equal(1, Settings.GetInt("LevelIndex"));
    }

    [Fact]
    public void A_bad_list_at_start_up_is_reported_in_the_log_and_the_frame_goes_on()
    {
        // With rethrowing off, an exception from a callback is logged and counted instead of
        // leaving Step, which lets the test look at what follows.
        using var host = new HeadlessHost(rethrowExceptions: false);
        using var log = Engine.Diagnostics.Log.Capture();
        var root = new GameObject("Scene");
        // The root stays inactive while its parts are added, so levelIndex is assigned before the
        // manager comes alive.
        root.SetActive(false);
        var manager = root.AddComponent<LevelManager>();
        manager.levelIndex = new IntVariable();
        root.AddComponent<GameStateManager>();
        root.SetActive(true);

        host.Step(2);

        Assert.Contains(log.Lines, l => l.Contains("has no level list"));
        // Two frames were stepped but one exception was counted, so the failed load is not
        // repeated on the next frame.
        Assert.Equal(1, host.Scene.CallbackExceptionCount);
    }
}
