/*
 * Checks the static Settings front, which passes its calls to the current SettingsStore: one in
 * memory until Open names a folder, then one backed by a file until Close or another Open.
 * Creating a HeadlessHost begins a new session. Because the store is static state shared between
 * tests, Dispose closes it after each one.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Storage;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Has to come before the folder is removed: Close saves pending changes into that folder
        // and leaves an empty store in memory for the next test.
        Settings.Close();
        _folder.Dispose();
    }

    [Fact]
    public void WithoutOpen_ValuesLiveInMemory_AndANewSessionStartsEmpty()
    {
        using (new HeadlessHost())
        {
            Settings.SetInt("LevelIndex", 4);
            Assert.Equal(4, Settings.GetInt("LevelIndex"));
            Assert.Null(Settings.Store.FilePath);
        }
        using (new HeadlessHost())
            Assert.False(Settings.HasKey("LevelIndex"));
    }

    [Fact]
    public void NewSession_AfterOpen_SavesAndReadsTheSameFolderBack()
    {
        using (new HeadlessHost())
        {
            Settings.Open(_folder.Path);
            Settings.SetInt("LevelIndex", 6);
        }
        using (new HeadlessHost())
        {
            // The second session reads the folder named in the first, without another call to
            // Open.
            Assert.Equal(_folder.Path, Settings.Store.Folder);
            Assert.Equal(6, Settings.GetInt("LevelIndex"));
            Assert.False(Settings.Store.HasUnsavedChanges);
        }
    }

    [Fact]
    public void Close_SavesTheChanges_ThenTheStoreIsMemoryOnly()
    {
        Settings.Open(_folder.Path);
        Settings.SetInt("VibroEnabled", 0);
        Settings.Close();

        Assert.False(Settings.HasKey("VibroEnabled"));
        Settings.Open(_folder.Path);
        Assert.Equal(0, Settings.GetInt("VibroEnabled", 1));
    }

    [Fact]
    public void Tick_WritesThroughToTheOpenStore()
    {
        Settings.Open(_folder.Path);
        Settings.SetInt("CollectablesCount", 40);
        Settings.Tick(0f);
        Settings.Tick(SettingsStore.SaveDelay);
        Assert.Equal(40, SettingsStore.OpenIn(_folder.Path).GetInt("CollectablesCount"));
    }

    [Fact]
    public void Opening_another_folder_reads_only_what_is_on_disk_there()
    {
        using var other = new TempFolder();
        Settings.Open(_folder.Path);
        Settings.SetInt("LevelIndex", 3);
        Settings.SetInt("OnlyHere", 1);
        File.WriteAllText(other.File(SettingsStore.FileName), "{ \"LevelIndex\": 8 }");

        // Saves the first folder's changes, then starts from the other file without merging:
        // LevelIndex is 8, not 3, and OnlyHere is gone.
        Settings.Open(other.Path);

        Assert.Equal(other.Path, Settings.Store.Folder);
        Assert.Equal(8, Settings.GetInt("LevelIndex"));
        Assert.False(Settings.HasKey("OnlyHere"));
        Assert.Equal(1, SettingsStore.OpenIn(_folder.Path).GetInt("OnlyHere")); // the first folder's changes were saved
    }
}
