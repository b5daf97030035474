using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Tests.Hosting;

public class HeadlessRunTests : IDisposable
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
            Log.Debug("debug: a system started");
            Log.Info("info: a level began");
            Log.Warning("warning: something is off");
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

    [Theory]
    [InlineData("", false, true, false, true)]
    [InlineData("--verbose", true, true, true, true)]
    [InlineData("--quiet", false, true, false, false)]
    public void VerboseAndQuiet_ChooseWhatTheLogFileAndTheConsoleGet(string flag, bool debugInFile, bool infoInFile, bool debugOnConsole, bool infoOnConsole)
    {
        var args = new List<string> { "--headless", "--frames", "2", "--data-dir", _folder };
        if (flag.Length > 0) args.Add(flag);
        var options = CommandLine.Parse(args, out _)!;
        var saved = Console.Out;
        var console = new StringWriter();
        Console.SetOut(console);
        try
        {
            Assert.Equal(0, GameRunner.Run(options, new CountingGame(), () => Array.Empty<IOverlayRenderer>()));
        }
        finally
        {
            Console.SetOut(saved);
        }

        string file = File.ReadAllText(Path.Combine(_folder, Log.FileName));
        Assert.Equal(debugInFile, file.Contains("debug: a system started"));
        Assert.Equal(infoInFile, file.Contains("info: a level began"));
        Assert.Contains("Warning: warning: something is off", file);
        Assert.Equal(debugOnConsole, console.ToString().Contains("debug: a system started"));
        Assert.Equal(infoOnConsole, console.ToString().Contains("info: a level began"));
        Assert.Contains("Warning: warning: something is off", console.ToString());
        Assert.Equal(LogLevel.Info, Log.ConsoleLevel);
    }
}
