using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class CountingGame : IGameBootstrap
    {
        public int Frames;
        public GameOptions? Options;
        public int? FinishAfter;

        public Scene CreateScene(GameOptions options)
        {
            Options = options;
            return new Scene();
        }

        public bool IsFinished(Scene scene)
        {
            Frames = Time.FrameCount;
            return FinishAfter is { } n && Frames >= n;
        }
    }

    [Fact]
    public void Headless_RunsTheAskedFramesAtASixtiethOfASecond_AndOpensTheDataFolder()
    {
        var game = new CountingGame();
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "30", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", _folder }, out _)!;

        Assert.Equal(0, GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()));

        Assert.Equal(30, game.Frames);
        Assert.Equal(0.5f, Time.TimeSinceStart, 3);
        Assert.Equal(new GameOptions(true, 2, 5, _folder, true), game.Options);
        Assert.True(File.Exists(Path.Combine(_folder, "coin-tower.log")), "the log file is in the data folder");
    }

    [Fact]
    public void Headless_StopsWhenTheGameSaysItIsFinished()
    {
        var game = new CountingGame { FinishAfter = 12 };
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", _folder }, out _)!;
        Assert.Equal(0, GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()));
        Assert.Equal(12, game.Frames);
    }
}
