/*
 * Makes stub games throw inside GameRunner and checks what the crash leaves behind: a report file
 * in the data folder, a notice on standard error, the crash exit code and the saved settings. Run
 * is the shared path, since it starts a game headlessly on this test's folder and captures
 * standard error. Calling it again on the same folder plays the part of the player's next start,
 * which is how the announcement tests work. The remaining tests call CrashReport directly for file
 * names, name matching and the log tail.
 */
using System.Text.RegularExpressions;
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Tests.Hosting;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance, and xUnit makes one instance per test, so the reports of one
    /// test are not seen by another. The folder is not created here, which is why Dispose checks
    /// for it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Plays a few frames, stores the level reached, then fails the way a bug in the game would.</summary>
    private sealed class FailingGame : IGameBootstrap
    {
        public bool FailInCreate { get; init; }

        public Scene CreateScene(GameOptions options)
        {
            Log.Info("Loading level 4");
            if (FailInCreate) Explode();
            return new Scene();
        }

        public bool IsFinished(Scene scene)
        {
            // Frames 1 and 2 pass normally, so the failure on frame 3 comes from a loop that is
            // already running.
            if (Time.FrameCount < 3) return false;
            // Set in the same call that throws and with no save asked for, so the test can tell
            // whether the value still reaches the disk when the run ends in an exception.
            Settings.SetInt("LevelIndex", 4);
            Explode();
            return true;
        }

        private static void Explode() => throw new InvalidOperationException("The coin stack lost its tail");
    }

    private sealed class QuietGame : IGameBootstrap
    {
        public Scene CreateScene(GameOptions options) => new();

        public bool IsFinished(Scene scene) => true;
    }

    private (int ExitCode, string Error) Run(IGameBootstrap game)
    {
        // The crash test expects these arguments word for word, in this order, in the report's
        // command line, so a change here must be made there too.
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", _folder, "--seed", "3" }, out _)!;
        var stderr = new StringWriter();
        var before = Console.Error;
        // Console.Error is shared by the whole process, so the old writer is put back in the
        // finally block even if the run throws.
        Console.SetError(stderr);
        try
        {
            // Tuple elements are evaluated from left to right, so the captured text is read after
            // the run has ended and holds everything it wrote.
            return (GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()), stderr.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    /// <summary>
    /// The wildcard alone would also match names such as crash-seen.txt, so IsReportName narrows
    /// the list. GetFiles throws if the folder does not exist, so a run must have created it before
    /// this is called.
    /// </summary>
    private string[] Reports() => Directory.GetFiles(_folder, "crash-*.txt").Where(f => CrashReport.IsReportName(Path.GetFileName(f))).ToArray();

    [Fact]
    public void AGameThatThrows_LeavesAReport_TellsWhereOnStandardError_AndExitsNonZero_WithTheSettingsSaved()
    {
        var (exitCode, stderr) = Run(new FailingGame());

        Assert.Equal(GameRunner.CrashExitCode, exitCode);
        string report = Assert.Single(Reports());
        Assert.Matches(@"^crash-\d{8}-\d{6}\.txt$", Path.GetFileName(report));
        Assert.Contains(report, stderr);

        string text = File.ReadAllText(report);
        Assert.Matches(@"Time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d\n", text);
        Assert.Matches(@"Version: \d+\.\d+", text);
        Assert.Contains($"Command line: --headless --data-dir {_folder} --seed 3\n", text);
        Assert.Contains("System.InvalidOperationException: The coin stack lost its tail", text);
        Assert.Contains("at CoinTower.Desktop.Tests.Hosting.CrashReportTests.FailingGame.Explode()", text);
        Assert.Contains("at CoinTower.Desktop.Hosting.HeadlessLoop.Run", text);
        // The search for the log line starts at the heading, so a match earlier in the report
        // would not count.
        int logPart = text.IndexOf("The last log lines:", StringComparison.Ordinal);
        Assert.True(logPart > 0 && text.IndexOf("Loading level 4", logPart, StringComparison.Ordinal) > 0, "the log's last lines are in the report:\n" + text);

        Assert.Equal(4, SettingsStore.OpenIn(_folder).GetInt("LevelIndex"));
    }

    [Fact]
    public void TheNextStart_SaysWhereTheReportIs_Once()
    {
        // Failing in CreateScene ends the run before any frame is played, so this also covers a
        // crash outside the loop.
        Run(new FailingGame { FailInCreate = true });
        string report = Assert.Single(Reports());
        string line = $"The last run stopped on an error; its crash report is at {report}";

        using (var log = Log.Capture())
        {
            Assert.Equal(0, Run(new QuietGame()).ExitCode);
            Assert.Equal(1, log.Count(line));
        }
        Assert.Contains(line, File.ReadAllText(Path.Combine(_folder, Log.FileName)));

        // The report file is still in the folder, so silence on this second quiet start shows that
        // the announcement is remembered from one run to the next.
        using (var log = Log.Capture())
        {
            Run(new QuietGame());
            Assert.DoesNotContain(log.Lines, l => l.Contains("crash report is at", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ANewerReport_IsAnnouncedInItsTurn_AndTheOlderOnesStay()
    {
        Run(new FailingGame { FailInCreate = true });
        Run(new QuietGame());
        string first = Assert.Single(Reports());
        // Moves the first report five minutes back, so the second is clearly the newer by write
        // time even if both crashes happen within moments of each other.
        File.SetLastWriteTimeUtc(first, DateTime.UtcNow.AddMinutes(-5));

        Run(new FailingGame { FailInCreate = true });
        string second = Assert.Single(Reports(), r => r != first);
        using var log = Log.Capture();
        Run(new QuietGame());
        Assert.Equal(1, log.Count($"The last run stopped on an error; its crash report is at {second}"));
        Assert.Equal(2, Reports().Length);
    }

    [Fact]
    public void TwoReportsInTheSameSecond_BothKeepTheirFile()
    {
        // One fixed time gives both calls the same base name, so the second must take the suffix
        // -2 instead of overwriting the first.
        var time = new DateTime(2031, 2, 3, 4, 5, 6);
        string? a = CrashReport.Write(_folder, "first", time, out _);
        string? b = CrashReport.Write(_folder, "second", time, out _);

        Assert.Equal("crash-20310203-040506.txt", Path.GetFileName(a));
        Assert.Equal("crash-20310203-040506-2.txt", Path.GetFileName(b));
        Assert.Equal("first", File.ReadAllText(a!));
        Assert.Equal("second", File.ReadAllText(b!));
    }

    [Fact]
    public void AFolderThatCannotHoldTheReport_PutsTheWholeReportOnStandardError()
    {
        // A plain file at the folder's path keeps the directory from being created, so the report
        // has nowhere to go. Dispose deletes only directories, hence the File.Delete in the
        // finally block.
        File.WriteAllText(_folder, "a file where the data folder should be");
        try
        {
            var (exitCode, stderr) = Run(new FailingGame { FailInCreate = true });
            Assert.Equal(GameRunner.CrashExitCode, exitCode);
            Assert.Contains("Could not write a crash report", stderr);
            Assert.Contains("Coin Tower crash report", stderr);
            Assert.Contains("The coin stack lost its tail", stderr);
        }
        finally
        {
            File.Delete(_folder);
        }
    }

    /// <summary>
    /// A name counts with eight digits, a dash and six digits, plus an optional dash and number. A
    /// time of four digits, a dash with no number after it, or a further extension rules it out.
    /// </summary>
    [Theory]
    [InlineData("crash-20250101-120000.txt", true)]
    [InlineData("crash-20250101-120000-12.txt", true)]
    [InlineData("crash-seen.txt", false)]
    [InlineData("crash-20250101-1200.txt", false)]
    [InlineData("crash-20250101-120000-.txt", false)]
    [InlineData("crash-20250101-120000.txt.tmp", false)]
    public void OnlyTheReportsNames_CountAsReports(string name, bool isReport)
        => Assert.Equal(isReport, CrashReport.IsReportName(name));

    [Fact]
    public void TheReportsLogLines_AreTheLastOnesOfThisRunOnly()
    {
        Directory.CreateDirectory(_folder);
        string log = Path.Combine(_folder, "game.log");
        var lines = new List<string> { "---- Coin Tower log opened 2030-01-01 10:00:00 ----", "an older run" };
        lines.Add("---- Coin Tower log opened 2030-01-02 10:00:00 ----");
        // The file now has 103 lines: two headers, one line of the older run and a hundred of the
        // latest, so the last five are 95 to 99.
        for (int i = 0; i < 100; i++) lines.Add($"line {i}");
        File.WriteAllLines(log, lines);

        var tail = CrashReport.LastLogLines(log, 5);
        Assert.Equal(new[] { "line 95", "line 96", "line 97", "line 98", "line 99" }, tail);

        // Four lines remain, fewer than the five asked for. The tail still begins at the latest
        // header and gives two lines, leaving out the older run.
        File.WriteAllLines(log, lines.Take(4));
        Assert.Equal(new[] { "---- Coin Tower log opened 2030-01-02 10:00:00 ----", "line 0" }, CrashReport.LastLogLines(log, 5));
        Assert.Empty(CrashReport.LastLogLines(null, 5));
        Assert.Empty(CrashReport.LastLogLines(Path.Combine(_folder, "missing.log"), 5));
    }
}
