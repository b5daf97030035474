using System.Text;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Plugins.Analytics;
using CoinTower.Tests.Shared;

namespace CoinTower.Plugins.Tests.Analytics;

public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();

    private string RecordPath => _folder.File(AnalyticsFile.FileName);

    public void Dispose()
    {
        AnalyticsReports.Close();
        _host.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTwoCalls_AreAppendedAsJsonLines_InTheDataFolder_AndKeptInMemory(bool inBackground)
    {
        AnalyticsReports.Open(_folder.Path);
        AnalyticsReports.WritesInBackground = inBackground;
        AnalyticsReports.GameStarted("0");
        AnalyticsReports.GameFinished(true, 72f, "0");
        AnalyticsReports.GameStarted("1");
        AnalyticsReports.WaitForWrites();

        var lines = File.ReadAllLines(RecordPath);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("{\"event\":\"game_started\",\"levelNumber\":\"0\",\"time\":\"", lines[0]);
        Assert.StartsWith("{\"event\":\"game_finished\",\"levelNumber\":\"0\",\"levelComplete\":true,\"score\":72,\"time\":\"", lines[1]);
        Assert.EndsWith("Z\"}", lines[2]);

        var (events, skipped) = AnalyticsFile.Read(RecordPath);
        Assert.Equal(0, skipped);
        Assert.Equal(new[] { "game_started", "game_finished", "game_started" }, events.Select(e => e.Event));
        Assert.Equal(new[] { "0", "0", "1" }, events.Select(e => e.LevelNumber));
        Assert.Equal(new bool?[] { null, true, null }, events.Select(e => e.LevelComplete));
        Assert.Equal(72f, events[1].Score);
        Assert.True(events[1].Time > DateTimeOffset.UtcNow.AddMinutes(-5), "the time is the wall-clock moment of the report");
        Assert.Equal(events.Select(e => e.Event), AnalyticsReports.Recorded.Select(e => e.Event));
    }

    [Fact]
    public void AnUnfinishedLineLeftByACrash_IsSkippedByTheReader_AndCutOffByTheNextReport()
    {
        AnalyticsReports.Open(_folder.Path);
        AnalyticsReports.GameStarted("4");
        // A process killed in the middle of a write leaves part of a line behind.
        File.AppendAllText(RecordPath, "{\"event\":\"game_fini");

        var (before, skippedBefore) = AnalyticsFile.Read(RecordPath);
        Assert.Single(before);
        Assert.Equal(1, skippedBefore);

        using var capture = Log.Capture();
        AnalyticsReports.GameFinished(false, 10f, "4");

        var (after, skippedAfter) = AnalyticsFile.Read(RecordPath);
        Assert.Equal(0, skippedAfter);
        Assert.Equal(new[] { "game_started", "game_finished" }, after.Select(e => e.Event));
        Assert.False(after[1].LevelComplete);
        Assert.EndsWith("\n", File.ReadAllText(RecordPath));
        Assert.Contains(capture.Lines, l => l.Contains("unfinished line") && l.Contains("19 bytes"));
    }

    [Fact]
    public void ARecordWithNoLineBreakAtAll_IsReplacedWhole()
    {
        File.WriteAllText(RecordPath, "garbage without an end");
        using var file = new AnalyticsFile(RecordPath);

        int cut = file.Append(new AnalyticsEvent(AnalyticsEvent.GameStartedName, "2", null, null, DateTimeOffset.UnixEpoch));

        Assert.Equal(22, cut);
        Assert.Equal("{\"event\":\"game_started\",\"levelNumber\":\"2\",\"time\":\"1970-01-01T00:00:00.000Z\"}\n", File.ReadAllText(RecordPath));
    }

    [Fact]
    public void LinesThatAreNotReports_AreCountedAsSkipped_AndTheRestIsRead()
    {
        File.WriteAllText(RecordPath, "{\"event\":\"game_started\",\"levelNumber\":\"1\"}\r\n[1,2]\n\n{\"event\":3}\nnot json\n", Encoding.UTF8);

        var (events, skipped) = AnalyticsFile.Read(RecordPath);

        Assert.Single(events);
        Assert.Equal("1", events[0].LevelNumber);
        Assert.Equal(3, skipped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderThatRefusesTheWrite_WarnsOnce_AndTheWaitingReportsGoOutWithTheNextThatGetsThrough(bool inBackground)
    {
        // A plain file where the data folder should be: no folder can be made there.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "in the way");
        AnalyticsReports.Open(blocked);
        AnalyticsReports.WritesInBackground = inBackground;

        using var capture = Log.Capture();
        AnalyticsReports.GameStarted("0");
        AnalyticsReports.GameFinished(true, 5f, "0");
        AnalyticsReports.WaitForWrites();
        Assert.Equal(1, capture.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(2, AnalyticsReports.Recorded.Count);

        File.Delete(blocked);
        AnalyticsReports.GameStarted("1");
        AnalyticsReports.WaitForWrites();

        var (events, _) = AnalyticsFile.Read(Path.Combine(blocked, AnalyticsFile.FileName));
        Assert.Equal(new[] { "0", "0", "1" }, events.Select(e => e.LevelNumber));
        Assert.Contains(capture.Lines, l => l.Contains("written to") && l.Contains("again"));
    }

    [Fact]
    public void Reports_queued_for_the_worker_are_on_disk_when_the_record_closes()
    {
        AnalyticsReports.Open(_folder.Path);
        AnalyticsReports.WritesInBackground = true;
        for (int i = 0; i < 20; i++) AnalyticsReports.GameStarted(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AnalyticsReports.Close();

        Assert.False(AnalyticsReports.WritesInBackground, "closing goes back to writing on the caller's thread");
        var (events, skipped) = AnalyticsFile.Read(RecordPath);
        Assert.Equal(0, skipped);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), events.Select(e => e.LevelNumber));
    }

    [Fact]
    public void ANewSession_ForgetsTheReportsInMemory_ButKeepsWritingToTheSameRecord()
    {
        AnalyticsReports.Open(_folder.Path);
        AnalyticsReports.GameStarted("0");

        using (new HeadlessHost())
        {
            Assert.Empty(AnalyticsReports.Recorded);
            AnalyticsReports.GameStarted("1");
        }

        Assert.Equal(2, AnalyticsFile.Read(RecordPath).events.Count);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AScoreThatIsNotANumber_IsRecordedAsNull_SoTheLineStaysJson(float score)
    {
        var json = AnalyticsFile.ToJson(new AnalyticsEvent(AnalyticsEvent.GameFinishedName, "3", true, score, DateTimeOffset.UnixEpoch));
        Assert.Contains("\"score\":null", json);
    }
}
