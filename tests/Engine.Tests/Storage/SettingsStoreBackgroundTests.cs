/*
 * Checks how SettingsStore behaves when its writes run on a worker, above all which values win
 * when a background write and a synchronous save overlap. Tests open a store on a temporary
 * folder, hold a write at a chosen point through the BeforeBackgroundWrite or BeforeReplace hook,
 * and compare the file with HasUnsavedChanges. A held worker has to be released before
 * WaitForWrites is called, or that call sits out the guard time.
 */
using System.Text.Json;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Storage;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Storage;

/// <summary>The game's store writes on a worker: the frame goes on at once, the file only ever moves forward.</summary>
public sealed class SettingsStoreBackgroundTests : IDisposable
{
    // Only a guard against a deadlock in a broken build; no assertion depends on it.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SettingsStore OpenBackgroundStore()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.WritesInBackground = true;
        return store;
    }

    // Read as text: opening a store here would clear away the temporary file a write is about to rename.
    private int OnDisk(string key)
    {
        var path = _folder.File(SettingsStore.FileName);
        // A missing file and a missing key both give -1, a value no test here stores, so "never
        // written" cannot be mistaken for a real value.
        if (!File.Exists(path)) return -1;
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return json.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : -1;
    }

    [Theory]
    [InlineData("persist")]
    [InlineData("tick")]
    public void A_write_returns_before_the_disk_has_the_values_and_WaitForWrites_waits_for_them(string how)
    {
        var store = OpenBackgroundStore();
        using var release = new ManualResetEventSlim();
        // The hook runs once the new content is in the temporary file but before that file takes
        // the real name, so waiting in it keeps a write half done for as long as the test needs.
        store.BeforeReplace = () => release.Wait(Guard);
        store.SetInt("LevelIndex", 4);
        if (how == "persist")
        {
            store.Persist();
        }
        else
        {
            store.Tick(10f);
            // The first tick notes when the change was seen; this one finds that SaveDelay has
            // passed since then and starts the write.
            store.Tick(10f + SettingsStore.SaveDelay);
        }

        Assert.True(OnDisk("LevelIndex") == -1, "the caller went on while the worker was still writing");
        Assert.True(store.HasUnsavedChanges, "a write under way is not on disk yet");

        release.Set();
        store.WaitForWrites();
        Assert.Equal(4, OnDisk("LevelIndex"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Background_writes_and_saves_never_put_older_values_over_newer_ones()
    {
        var store = OpenBackgroundStore();
        var replaced = new List<int>();
        store.BeforeReplace = () =>
        {
            // Runs on whichever thread is replacing the file, the worker or the saving caller,
            // hence the lock. It notes the value about to be overwritten, which is -1 at the first
            // replace because there is no file yet.
            lock (replaced) replaced.Add(OnDisk("LevelIndex"));
        };
        for (int i = 1; i <= 40; i++)
        {
            store.SetInt("LevelIndex", i);
            // Saves at 10, 20, 30 and 40 cut in among background writes of the values between
            // them, so both routes to the file are mixed.
            if (i % 10 == 0) Assert.True(store.Save(), "a save writes before it returns");
            else store.Persist();
        }
        store.WaitForWrites();

        Assert.Equal(40, OnDisk("LevelIndex"));
        // Each replace saw the file before it: the values on disk only ever grew.
        lock (replaced)
            for (int i = 1; i < replaced.Count; i++)
                Assert.True(replaced[i] >= replaced[i - 1], $"the file went back from {replaced[i - 1]} to {replaced[i]}");

        // A save right after a background write usually gets to the file first: the older write then finds
        // newer values there and leaves them.
        for (int round = 1; round <= 20; round++)
        {
            // Round 1 hands 1001 to the worker and saves 1002 itself; round 20 does the same with
            // 1039 and 1040. Whichever gets to the file first, the even number must be the one
            // left.
            store.SetInt("LevelIndex", 1000 + 2 * round - 1);
            store.Persist();
            store.SetInt("LevelIndex", 1000 + 2 * round);
            Assert.True(store.Save());
            store.WaitForWrites();
            Assert.Equal(1000 + 2 * round, OnDisk("LevelIndex"));
        }
        Assert.True(store.Save(), "with nothing left to write a save succeeds at once");
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_background_write_overtaken_by_a_save_leaves_the_newer_values_on_disk()
    {
        var store = OpenBackgroundStore();
        using var release = new ManualResetEventSlim();
        // Holds the worker before it writes anything, so the save of 2 is sure to overtake the
        // write asked for when the value was 1.
        store.BeforeBackgroundWrite = () => release.Wait(Guard);
        store.SetInt("LevelIndex", 1);
        store.Persist();
        store.SetInt("LevelIndex", 2);
        Assert.True(store.Save());

        release.Set();
        store.WaitForWrites();
        Assert.Equal(2, OnDisk("LevelIndex"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Nothing_changed_means_nothing_written()
    {
        var store = OpenBackgroundStore();
        store.SetInt("LevelIndex", 3);
        Assert.True(store.Save());
        // With the file gone, a needless write would bring it back and OnDisk would no longer give
        // -1.
        File.Delete(_folder.File(SettingsStore.FileName));

        store.Persist();
        store.Tick(0f);
        store.Tick(10f);
        store.WaitForWrites();
        Assert.True(OnDisk("LevelIndex") == -1, "no write without a change");
        Assert.True(store.Save(), "a save with nothing to write succeeds");
    }

    [Fact]
    public void A_save_waits_for_values_a_background_write_has_not_finished()
    {
        var store = OpenBackgroundStore();
        using var release = new ManualResetEventSlim();
        store.BeforeReplace = () => release.Wait(Guard);
        store.SetInt("CollectablesCount", 70);
        store.Persist();
        // The save below replaces the file too; with the hook still set, the calling thread would
        // wait on a gate that is opened only after the save returns.
        store.BeforeReplace = null;

        Assert.True(store.Save());
        Assert.Equal(70, OnDisk("CollectablesCount"));
        release.Set();
        store.WaitForWrites();
        Assert.Equal(70, OnDisk("CollectablesCount"));
    }

    [Fact]
    public void A_refused_background_write_is_logged_once_and_the_next_change_saves_again()
    {
        var blocker = _folder.File(SettingsStore.FileName) + ".tmp";
        // A directory under the temporary file's name makes the write fail, whatever rights the
        // tests run with.
        Directory.CreateDirectory(blocker);
        using var log = Log.Capture();
        var store = OpenBackgroundStore();
        store.SetInt("LevelIndex", 5);
        store.Persist();
        store.WaitForWrites();
        Assert.True(store.HasUnsavedChanges, "the values the disk refused are still to be saved");
        store.Tick(100f);
        store.Tick(200f);
        store.WaitForWrites();
        Assert.True(log.Lines.Count == 1, "after a failure only a new change or a save tries again: " + string.Join(" | ", log.Lines));

        Directory.Delete(blocker);
        // The store still holds both values, so the write caused by this key also brings
        // LevelIndex 5 to the disk.
        store.SetInt("CollectablesCount", 9);
        store.Persist();
        store.WaitForWrites();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, OnDisk("LevelIndex"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("again", log.Lines[1]);

        // Saving goes on as usual: "again" is said once, not at every save.
        store.SetInt("CollectablesCount", 10);
        store.Persist();
        store.WaitForWrites();
        Assert.Equal(10, OnDisk("CollectablesCount"));
        Assert.True(log.Lines.Count == 2, string.Join(" | ", log.Lines));
    }
}
