/*
 * Plays a stub game headlessly through GameRunner and reads back the analytics file left in a
 * temporary data folder. The stub sends its reports from IsFinished, so they pass through the
 * static AnalyticsReports while the run is going on. The test then checks both the recorded events
 * and that recording has ended once Run returns.
 */
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Plugins.Analytics;

namespace CoinTower.Desktop.Tests.Hosting;

public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Reports a level started on its first frame and finished on its tenth, as the game's bridge would.</summary>
    private sealed class ReportingGame : IGameBootstrap
    {
        public Scene CreateScene(GameOptions options) => new();

        public bool IsFinished(Scene scene)
        {
            if (Time.FrameCount == 1) AnalyticsReports.GameStarted("0");
            if (Time.FrameCount == 10) AnalyticsReports.GameFinished(true, 24f, "0");
            return Time.FrameCount >= 10;
        }
    }

    [Fact]
    public void AHeadlessRun_AppendsItsReportsToTheRecordInTheDataFolder_AndClosesItAfterwards()
    {
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", _folder }, out _)!;

        Assert.Equal(0, GameRunner.Run(options, new ReportingGame(), () => Array.Empty<IOverlayRenderer>()));
        // Sent after Run has returned, so it must not reach the file; otherwise the list of two
        // events below would hold a third.
        AnalyticsReports.GameStarted("after the run");

        var (events, skipped) = AnalyticsFile.Read(Path.Combine(_folder, AnalyticsFile.FileName));
        Assert.Equal(0, skipped);
        Assert.Equal(new[] { "game_started", "game_finished" }, events.Select(e => e.Event));
        Assert.Null(AnalyticsReports.FilePath);
    }
}
