using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Content.Items;
using CoinTower.Tests.Shared;

namespace CoinTower.Content.Tests.Levels;

/// <summary>The watcher polled by hand (its timer never started), so each poll is one step of its clock.</summary>
public sealed class LevelFileWatcherTests : IDisposable
{
    private const string First = "01-first-steps";
    private const string Second = "02-choose-well";
    private readonly TempFolder _folder = new();
    private readonly LevelLibrary _library;
    private readonly LevelFileWatcher _watcher;

    public LevelFileWatcherTests()
    {
        foreach (var name in new[] { First, Second })
            File.Copy(Path.Combine(LevelLibrary.DefaultFolder, name + ".json"), _folder.File(name + ".json"));
        _library = new LevelLibrary(_folder.Path, GameWorld.LevelBuilder(new TrackObjectKit()));
        _watcher = new LevelFileWatcher(_library);
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _folder.Dispose();
    }

    private static int SettlePolls => (int)MathF.Ceiling(LevelFileWatcher.SettleSeconds / LevelFileWatcher.PollSeconds);

    private List<LevelFileChange> PollTimes(int polls)
    {
        var taken = new List<LevelFileChange>();
        for (int i = 0; i < polls; i++)
        {
            _watcher.Poll();
            while (_watcher.TryTake(out var change)) taken.Add(change);
        }
        return taken;
    }

    private void Edit(string name, Func<string, string> change)
    {
        string file = _folder.File(name + ".json");
        File.WriteAllText(file, change(File.ReadAllText(file)));
    }

    [Fact]
    public void UnchangedFiles_AreNeverReported_AndAPollOfThemAllocatesNothing()
    {
        Assert.Empty(PollTimes(SettlePolls * 4));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) _watcher.Poll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The poll runs on a timer thread all game long, beside frames that allocate nothing.
        Assert.True(allocated == 0, $"20 polls of unchanged files allocated {allocated} bytes");
        Assert.False(_watcher.TryTake(out _), "nothing changed, nothing is queued");
    }

    [Fact]
    public void AChangedFile_IsReportedOnce_WithItsNewContents_OnlyAfterItSettled()
    {
        Edit(Second, text => text.Replace("\"name\": \"Choose Well\"", "\"name\": \"Choose Better\"", StringComparison.Ordinal));

        // Seen on the first poll, read once it stayed the same for the settling polls after it; not before.
        Assert.Empty(PollTimes(SettlePolls));
        var changes = PollTimes(1);
        Assert.Empty(PollTimes(SettlePolls * 4));

        var change = Assert.Single(changes);
        Assert.Equal(Second, change.Name);
        Assert.Null(change.Failure);
        Assert.Equal("Choose Better", change.Level!.Name);
    }

    [Fact]
    public void AFileWrittenInSteps_IsReadOnceWhenTheLastStepIsDone_NotHalfWritten()
    {
        string file = _folder.File(First + ".json");
        string whole = File.ReadAllText(file).Replace("\"distance\": 46", "\"distance\": 48", StringComparison.Ordinal);
        // An editor truncates, writes a part, then the rest, each step within the settling time of the last.
        for (int part = 1; part <= 3; part++)
        {
            File.WriteAllText(file, whole[..(whole.Length * part / 3)]);
            Assert.Empty(PollTimes(SettlePolls - 1));
        }

        var change = Assert.Single(PollTimes(SettlePolls * 4));
        Assert.Null(change.Failure);
        Assert.Equal(48f, change.Level!.Items[7].Distance);
    }

    [Fact]
    public void AFileReplacedByARename_IsReported_AsEditorsThatSaveAtomicallyDo()
    {
        string file = _folder.File(First + ".json");
        string temp = _folder.File("save.tmp");
        File.WriteAllText(temp, File.ReadAllText(file).Replace("\"distance\": 46", "\"distance\": 47", StringComparison.Ordinal));
        File.Move(temp, file, overwrite: true);

        var change = Assert.Single(PollTimes(SettlePolls * 4));
        Assert.Equal(47f, change.Level!.Items[7].Distance);
    }

    [Theory]
    [InlineData("truncated", "line")]
    [InlineData("unknown kind", "no track object is called")]
    [InlineData("deleted", "")]
    public void AFileThatFailsToRead_IsReportedOnceWithTheReason_UntilItChangesAgain(string damage, string reason)
    {
        string file = _folder.File(First + ".json");
        string good = File.ReadAllText(file);
        switch (damage)
        {
            case "truncated": File.WriteAllText(file, good[..(good.Length / 2)]); break;
            case "unknown kind": File.WriteAllText(file, good.Replace("\"WideGate\"", "\"WideGait\"", StringComparison.Ordinal)); break;
            default: File.Delete(file); break;
        }

        var failed = Assert.Single(PollTimes(SettlePolls * 6));
        Assert.Equal(First, failed.Name);
        Assert.Null(failed.Level);
        Assert.Contains(reason, failed.Failure);
        Assert.Contains(reason, failed.FirstProblem);

        File.WriteAllText(file, good.Replace("\"distance\": 46", "\"distance\": 45", StringComparison.Ordinal));
        var mended = Assert.Single(PollTimes(SettlePolls * 4));
        Assert.Equal(45f, mended.Level!.Items[7].Distance);
    }

    [Fact]
    public void AStartedWatcher_PollsOnItsOwn_AndStopsOnceDisposed()
    {
        _watcher.Start();
        Edit(First, text => text.Replace("\"distance\": 46", "\"distance\": 44", StringComparison.Ordinal));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        LevelFileChange change;
        while (!_watcher.TryTake(out change) && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        Assert.Equal(44f, change.Level?.Items[7].Distance);

        _watcher.Dispose();
        Edit(First, text => text.Replace("\"distance\": 44", "\"distance\": 43", StringComparison.Ordinal));
        // Ten poll periods and the settling time over: a running timer would have queued the change by now.
        Thread.Sleep(TimeSpan.FromSeconds(LevelFileWatcher.PollSeconds * 10 + LevelFileWatcher.SettleSeconds));
        Assert.False(_watcher.TryTake(out _), "a disposed watcher still polls");
    }

    [Fact]
    public void AStartedWatcherNobodyHolds_IsCollected_SoItsTimerStopsPolling()
    {
        var dropped = StartAndDrop(_library);
        for (int i = 0; i < 3 && dropped.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(dropped.IsAlive, "the timer keeps a watcher alive that nothing else holds");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StartAndDrop(LevelLibrary library)
    {
        var watcher = new LevelFileWatcher(library);
        watcher.Start();
        return new WeakReference(watcher);
    }

    [Fact]
    public void ALevelOffered_IsWhatTheNextReadGives_OnceThenTheFileAgain()
    {
        Edit(First, text => text.Replace("\"distance\": 46", "\"distance\": 44", StringComparison.Ordinal));
        var change = Assert.Single(PollTimes(SettlePolls * 4));
        // The file moves on after the watcher read it; the level offered is still what the next load plays.
        Edit(First, text => text.Replace("\"distance\": 44", "\"distance\": 43", StringComparison.Ordinal));

        _library.Offer(First, change.Level!);

        Assert.Same(change.Level, _library.Read(LevelLibrary.PathOf(First)));
        Assert.Equal(43f, ((LevelData)_library.Read(LevelLibrary.PathOf(First))!).Items[7].Distance);
    }
}
