/*
 * Checks the file-backed SettingsStore without its background mode: what one session hands to the
 * next, when a change reaches the disk, and what becomes of files that are damaged, half written
 * or refused. Calling OpenIn again on the same folder plays the next session and shows what was
 * really stored, apart from the first store's memory. A change is written by Save, or by a Tick
 * that finds it has waited for SaveDelay. Opening itself moves damaged files aside and deletes a
 * leftover temporary file, so the order of opening and checking matters.
 */
using System.Text;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Storage;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string SettingsPath => _folder.File(SettingsStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_SavedInOneSession_AreReadBackByTheNext()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 3);
        store.SetInt("CollectablesCount", int.MaxValue);
        store.SetInt("VibroEnabled", 0);
        store.SetInt("Gone", 7);
        // Stored and deleted before the save, so the key must not reach the file at all.
        store.DeleteKey("Gone");
        Assert.True(store.Save());

        var next = SettingsStore.OpenIn(_folder.Path);
        Assert.Equal(3, next.GetInt("LevelIndex"));
        Assert.Equal(int.MaxValue, next.GetInt("CollectablesCount"));
        Assert.True(next.HasKey("VibroEnabled"));
        // The default of 1 differs from the stored 0, so a lost key could not pass for the saved
        // value.
        Assert.Equal(0, next.GetInt("VibroEnabled", 1));
        Assert.False(next.HasKey("Gone"));
        Assert.Equal(-5, next.GetInt("Gone", -5));
        Assert.Contains("\"LevelIndex\": 3", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void AKeptValue_StaysAsTheFileHadIt_OrAbsent_WhileTheProcessChangesIt_AndOtherKeysAreSaved()
    {
        File.WriteAllText(SettingsPath, "{ \"LevelIndex\": 4, \"VibroEnabled\": 1 }");
        var store = SettingsStore.OpenIn(_folder.Path);
        // From here on memory and file part ways for these two keys: the file keeps 4 for
        // LevelIndex and nothing for CollectablesCount, while the process works with 9 and 120.
        store.KeepStoredValue("LevelIndex");
        store.KeepStoredValue("CollectablesCount");

        store.SetInt("LevelIndex", 9);
        store.SetInt("CollectablesCount", 120);
        store.SetInt("VibroEnabled", 0);
        Assert.True(store.Save());

        Assert.Equal(9, store.GetInt("LevelIndex"));
        Assert.Equal(120, store.GetInt("CollectablesCount"));
        var next = SettingsStore.OpenIn(_folder.Path);
        Assert.Equal(4, next.GetInt("LevelIndex"));
        Assert.False(next.HasKey("CollectablesCount"), "a key the file did not have stays out of it");
        Assert.Equal(0, next.GetInt("VibroEnabled", 1));
    }

    [Fact]
    public void Change_IsWrittenByTick_OnceItHasWaitedTheSaveDelay()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 1);
        store.Tick(10f);
        // A second change does not start the delay anew. It is counted from the tick at 10, so the
        // write falls due at 10 + SaveDelay and takes the latest value, 2.
        store.SetInt("LevelIndex", 2);
        store.Tick(10f + SettingsStore.SaveDelay * 0.9f);
        Assert.False(File.Exists(SettingsPath), "a change is not written before the delay has passed");
        Assert.True(store.HasUnsavedChanges);

        store.Tick(10f + SettingsStore.SaveDelay);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
    }

    [Fact]
    public void A_second_tick_at_the_same_moment_as_the_change_was_first_seen_does_not_write_it_yet()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 1);
        store.Tick(10f);
        // The first tick starts the count; this one finds an elapsed time of zero, which must not
        // pass for a delay that is over.
        store.Tick(10f);
        Assert.True(store.HasUnsavedChanges, "no time has passed since the change was first seen");
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_data_folder_removed_while_the_game_runs_is_made_again_by_the_next_save()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        // The folder goes after the store has opened, so the save itself has to create it.
        Directory.Delete(_folder.Path, recursive: true);
        store.SetInt("LevelIndex", 5);
        Assert.True(store.Save());
        Assert.Equal(5, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
    }

    [Fact]
    public void SettingTheSameValueOrDeletingAMissingKey_ChangesNothingToSave()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 4);
        store.Save();
        // Neither this nor the deletion below alters the contents, so neither may mark the store
        // as changed and cause a needless write.
        store.SetInt("LevelIndex", 4);
        store.DeleteKey("NeverStored");
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// The rows cover text that does not parse, JSON of the wrong shape, and values that are not
    /// 32-bit integers, such as 99999999999 against a maximum of 2147483647. Where a single value
    /// is to blame, the reason names its key and quotes it.
    /// </summary>
    [Theory]
    [InlineData("not json", "{ \"LevelIndex\": 3", "it is not valid JSON")]
    [InlineData("empty", "", "it is not valid JSON")]
    [InlineData("an array", "[1, 2, 3]", "it holds a JSON array where an object of keys was expected")]
    [InlineData("a fraction", "{ \"LevelIndex\": 3.5 }", "the value of \"LevelIndex\" is 3.5, not a 32-bit integer")]
    [InlineData("too big for 32 bits", "{ \"CollectablesCount\": 99999999999 }", "the value of \"CollectablesCount\" is 99999999999, not a 32-bit integer")]
    [InlineData("a string value", "{ \"VibroEnabled\": \"on\" }", "the value of \"VibroEnabled\" is \"on\", not a 32-bit integer")]
    [InlineData("binary noise", "\u0001\u00ff\u0000PK", "it is not valid JSON")]
    public void DamagedFile_IsKeptAside_LoggedOnce_AndTheGameStartsOnDefaults(string kind, string content, string reason)
    {
        // Kept as bytes so that the copy set aside can be compared exactly, with no decoding in
        // between.
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SettingsPath, bytes);

        using var log = Log.Capture();
        var store = SettingsStore.OpenIn(_folder.Path);

        Assert.Equal(0, store.Count);
        // The end of the name differs from copy to copy, so it is found by pattern; Single also
        // proves that just one copy was made.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SettingsPath), $"{kind}: the damaged file must not stay where the next save goes");
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(SettingsPath, line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Contains(reason, line.Message); // what is wrong with the file, so a player who edited it can mend it

        // With the damaged file out of the way, the usual path is free and the store saves there
        // as if nothing had happened.
        store.SetInt("LevelIndex", 1);
        Assert.True(store.Save());
        Assert.Equal(1, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
    }

    [Fact]
    public void FileSavedWithAByteOrderMark_IsRead_AndTheNextSaveWritesItWithoutOne()
    {
        // What a text editor that marks its UTF-8 files leaves behind.
        File.WriteAllBytes(SettingsPath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{ \"LevelIndex\": 7, \"CollectablesCount\": 1234 }\n")).ToArray());
        using var log = Log.Capture();

        var store = SettingsStore.OpenIn(_folder.Path);

        Assert.Empty(log.Entries);
        Assert.Equal(7, store.GetInt("LevelIndex"));
        Assert.Equal(1234, store.GetInt("CollectablesCount"));
        // A single file in the folder means that nothing was set aside as damaged.
        Assert.Single(Directory.GetFiles(_folder.Path));
        store.SetInt("LevelIndex", 8);
        Assert.True(store.Save());
        byte[] saved = File.ReadAllBytes(SettingsPath);
        // An opening brace as the very first byte rules out a byte order mark, which begins with
        // 0xEF in UTF-8.
        Assert.Equal((byte)'{', saved[0]);
        Assert.Equal(8, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
    }

    [Fact]
    public void DamagedFile_MovedAsideTwiceInOneSecond_KeepsBothCopies()
    {
        File.WriteAllText(SettingsPath, "first {");
        SettingsStore.OpenIn(_folder.Path);
        File.WriteAllText(SettingsPath, "second {");
        SettingsStore.OpenIn(_folder.Path);

        // The two opens follow each other so closely that a name made from the time alone could
        // clash and lose a copy. The texts are sorted because GetFiles promises no order.
        var kept = Directory.GetFiles(_folder.Path, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first {", "second {" }, kept);
    }

    [Fact]
    public void UnreadableFile_IsMovedAside_AndTheGameStartsOnDefaults()
    {
        // A directory where the file should be cannot be read as one, whoever runs the tests.
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside"), "kept");

        using var log = Log.Capture();
        var store = SettingsStore.OpenIn(_folder.Path);

        Assert.Equal(0, store.Count);
        // The directory is moved with its contents, so the file inside survives and the path is
        // free for the save below.
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Contains("could not be read", Assert.Single(log.Lines));
        store.SetInt("LevelIndex", 2);
        Assert.True(store.Save());
    }

    public enum Refusal
    {
        /// <summary>The temporary file's name is taken by a directory: every write fails.</summary>
        TempFileBlocked,

        /// <summary>The data folder would sit below a regular file: it cannot even be created.</summary>
        FolderUnderAFile,
    }

    [Theory]
    [InlineData(Refusal.TempFileBlocked)]
    [InlineData(Refusal.FolderUnderAFile)]
    public void FolderThatRefusesWrites_LogsOneLine_AndKeepsTheValuesInMemory(Refusal refusal)
    {
        // Permissions cannot stand in for a read-only folder here: the tests may run as root.
        string folder = _folder.Path;
        // New content goes to the .tmp name first, so a directory there stops the write before the
        // real file is touched.
        if (refusal == Refusal.TempFileBlocked) Directory.CreateDirectory(SettingsPath + ".tmp");
        else
        {
            File.WriteAllText(_folder.File("plain-file"), "");
            folder = Path.Combine(_folder.File("plain-file"), "CoinTower");
        }

        using var log = Log.Capture();
        var store = SettingsStore.OpenIn(folder);
        // Save is called in all five rounds, so the refusal recurs, yet the log checked below may
        // hold a single warning.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("LevelIndex", i);
            store.Tick(i);
            store.Tick(i + 1f);
            store.Save();
        }

        // The last round stored 4. A failed write neither loses nor rolls back the value in
        // memory, and it stays marked as unsaved for a later try.
        Assert.Equal(4, store.GetInt("LevelIndex"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Save());
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("in memory", line.Message);
    }

    [Fact]
    public void FolderThatRefusedWrites_SavesAtTheNextChange_OnceItAcceptsThemAgain()
    {
        var blocker = SettingsPath + ".tmp";
        Directory.CreateDirectory(blocker);
        using var log = Log.Capture();
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 5);
        Assert.False(store.Save());

        Directory.Delete(blocker);
        store.Tick(100f);
        store.Tick(200f);
        Assert.True(store.HasUnsavedChanges, "after a failure only a new change or an explicit save tries again");
        store.SetInt("CollectablesCount", 9);
        // The new change is first seen at 300 and is overdue at 400. The write carries the full
        // set of values, so LevelIndex 5, refused before, is saved along with it.
        store.Tick(300f);
        store.Tick(400f);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("again", log.Lines[1]);
    }

    [Fact]
    public void LeftoverTempFile_FromASaveThatNeverFinished_LeavesTheLastSaveToLoad()
    {
        File.WriteAllText(SettingsPath, "{ \"LevelIndex\": 7 }");
        // Cut off in the middle of a key, as a process that died while writing would leave it.
        // Opening must ignore the 8 in it, load 7 from the real file and delete the leftover
        // without a log line.
        File.WriteAllText(SettingsPath + ".tmp", "{ \"LevelIndex\": 8, \"Collecta");

        using var log = Log.Capture();
        var store = SettingsStore.OpenIn(_folder.Path);

        Assert.Equal(7, store.GetInt("LevelIndex"));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void KillBetweenWriteAndRename_LeavesTheOldFileToLoad()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 1);
        store.Save();

        store.SetInt("LevelIndex", 2);
        // Throws after the temporary file is complete and before it is renamed. The exception has
        // to pass through Save; if it were treated as a refused write, Assert.Throws would fail.
        store.BeforeReplace = () => throw new ProcessKilled();
        Assert.Throws<ProcessKilled>(() => store.Save());

        // Has to be checked before the next OpenIn, which deletes the temporary file.
        Assert.True(File.Exists(SettingsPath + ".tmp"), "the new content was written before the kill");
        Assert.Equal(1, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
    }

    [Fact]
    public async Task FileCopiedAtAnyMomentOfRepeatedSaves_IsAlwaysOneCompleteSave()
    {
        // Copying the file while saves run sees what a process killed at that moment would leave behind.
        var store = SettingsStore.OpenIn(_folder.Path);
        // The two keys hold opposite numbers in each save, so a file that mixes two saves shows up
        // as B not equal to -A. Saving once here also makes sure there is a file to copy before
        // the writer starts.
        store.SetInt("A", 0);
        store.SetInt("B", 0);
        store.Save();
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            for (int i = 1; !stop.IsCancellationRequested; i++)
            {
                store.SetInt("A", i);
                store.SetInt("B", -i);
                store.Save();
            }
        });

        var copy = _folder.File("copy");
        try
        {
            for (int n = 0; n < 200; n++)
            {
                File.Copy(SettingsPath, copy, overwrite: true);
                var snapshot = Directory.CreateDirectory(_folder.File("snapshot"));
                // The copy is opened in a folder of its own, because opening a store in the live
                // folder would delete the temporary file the writer may be about to rename.
                File.Move(copy, Path.Combine(snapshot.FullName, SettingsStore.FileName), overwrite: true);
                var seen = SettingsStore.OpenIn(snapshot.FullName);
                Assert.Equal(2, seen.Count);
                Assert.Equal(-seen.GetInt("A"), seen.GetInt("B"));
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the writer is not still saving when the folder
            // is disposed. Awaiting it also brings out an exception thrown on its thread.
            stop.Cancel();
            await writer;
        }
    }

    [Fact]
    public void A_file_damaged_after_good_keys_keeps_none_of_them()
    {
        // LevelIndex is valid and stands before the bad value, so a loader that filled the store
        // as it read would keep the 3. Loading has to be all or nothing.
        File.WriteAllText(SettingsPath, "{ \"LevelIndex\": 3, \"VibroEnabled\": \"on\" }");
        using var log = Log.Capture();
        var store = SettingsStore.OpenIn(_folder.Path);
        Assert.False(store.HasKey("LevelIndex"));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void The_file_is_sorted_by_key_ends_with_a_new_line_and_may_carry_comments_and_a_trailing_comma()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        // Set in reverse order, so the sorted file cannot simply come from the order of the calls.
        store.SetInt("VibroEnabled", 1);
        store.SetInt("LevelIndex", 2);
        store.SetInt("CollectablesCount", 3);
        Assert.True(store.Save());
        var text = File.ReadAllText(SettingsPath);
        Assert.True(text.IndexOf("CollectablesCount", StringComparison.Ordinal) < text.IndexOf("LevelIndex", StringComparison.Ordinal)
                    && text.IndexOf("LevelIndex", StringComparison.Ordinal) < text.IndexOf("VibroEnabled", StringComparison.Ordinal), text);
        Assert.EndsWith("}\n", text);

        // Strict JSON allows neither the comment nor the trailing comma. The loader accepts both,
        // so a file edited by hand like this is not set aside as damaged.
        File.WriteAllText(SettingsPath, "{\n  // set by hand\n  \"LevelIndex\": 5,\n}\n");
        using var log = Log.Capture();
        Assert.Equal(5, SettingsStore.OpenIn(_folder.Path).GetInt("LevelIndex"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Deleting_keys_is_saved_and_a_clock_that_jumps_back_saves_at_once()
    {
        var store = SettingsStore.OpenIn(_folder.Path);
        store.SetInt("LevelIndex", 2);
        store.SetInt("VibroEnabled", 1);
        store.Save();

        store.DeleteKey("LevelIndex");
        Assert.True(store.HasUnsavedChanges);
        store.Tick(30f);
        // The elapsed time comes out as 1 - 30 = -29. The store takes a negative span as due and
        // writes, where waiting would last until the clock had passed 30 again.
        store.Tick(1f); // a new session's clock
        Assert.False(store.HasUnsavedChanges);
        Assert.False(SettingsStore.OpenIn(_folder.Path).HasKey("LevelIndex"));

        // VibroEnabled is still stored, so this call changes something; the second DeleteAll finds
        // the store already empty.
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.True(store.Save());
        Assert.Equal(0, SettingsStore.OpenIn(_folder.Path).Count);
        store.DeleteAll();
        Assert.False(store.HasUnsavedChanges, "clearing nothing changes nothing");
    }

    [Fact]
    public void A_store_in_memory_has_nothing_to_save_and_refuses_a_missing_key()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("LevelIndex", 1);
        // There is no file behind this store, so a change does not count as pending and Save
        // reports success.
        Assert.False(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
    }

    /// <summary>
    /// Derives straight from Exception, so handling meant for disk errors does not match it, and
    /// Assert.Throws, which wants the exact type, accepts no other failure in its place.
    /// </summary>
    private sealed class ProcessKilled : Exception
    {
    }
}
