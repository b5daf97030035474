using CoinTower.Engine.Storage;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_let_go()
    {
        using var first = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(first);
        Assert.True(first.Held);
        Assert.Null(DataFolderLock.TryTake(_folder.Path));

        using var elsewhere = DataFolderLock.TryTake(Path.Combine(_folder.Path, "other"));
        Assert.True(elsewhere is { Held: true }, "another folder has its own lock");

        first.Dispose();
        using var again = DataFolderLock.TryTake(_folder.Path);
        Assert.True(again is { Held: true }, "a lock let go can be taken again");
        Assert.True(File.Exists(again.FilePath), "the lock file stays in the folder");
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_gives_a_lock_that_holds_nothing()
    {
        // Permissions cannot stand in for a read-only folder here: the tests may run as root.
        File.WriteAllText(_folder.File("plain-file"), "");
        using var none = DataFolderLock.TryTake(Path.Combine(_folder.File("plain-file"), "CoinTower"));
        Assert.NotNull(none);
        Assert.False(none.Held);
    }
}
