/*
 * Exercises complete headless runs: frame count and timing, stopping, log levels, exit codes and
 * the lock on the data folder. Most tests call GameRunner.Run in this process with CountingGame,
 * which records what the runner passes to it. Tests that need a second process start the built
 * game, through DesktopProcess when they can wait for it to end and by hand when it must be
 * killed. Each test has its own temporary folder, and console writers that are replaced are put
 * back afterwards.
 */
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using System.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;

namespace CoinTower.Desktop.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Records the options and the latest frame count, and lets a test choose the ending. With
    /// FinishAfter null it does not finish by itself, so the run needs a frame limit. Options stays
    /// null until CreateScene is called, which the lock test uses to show that no game was built.
    /// </summary>
    private sealed class CountingGame : IGameBootstrap
    {
        public int Frames;
        public GameOptions? Options;
        public int? FinishAfter;
        public string? FailureReason;

        public Scene CreateScene(GameOptions options)
        {
            Options = options;
            // One message at each of three levels, so the log test can see which of them reach the
            // file and which the console.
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

        public string? Failure(Scene scene) => FailureReason;
    }

    [Fact]
    public void Headless_RunsTheAskedFramesAtASixtiethOfASecond_AndOpensTheDataFolder()
    {
        var game = new CountingGame();
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "30", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", _folder }, out _)!;

        Assert.Equal(0, GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()));

        Assert.Equal(30, game.Frames);
        // Thirty frames of a sixtieth of a second make half a second of game time, whatever time
        // the run really took.
        Assert.Equal(0.5f, Time.TimeSinceStart, 3);
        // Compared by value: the 2 and the 5 are the numbers given to --levels and --seed above.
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

    /// <summary>
    /// The columns after the flag are debug in file, info in file, debug on console and info on
    /// console. --quiet takes info off the console but leaves the file as it is without a flag, and
    /// the warning must reach both places in each row.
    /// </summary>
    [Theory]
    [InlineData("", false, true, false, true)]
    [InlineData("--verbose", true, true, true, true)]
    [InlineData("--quiet", false, true, false, false)]
    public void VerboseAndQuiet_ChooseWhatTheLogFileAndTheConsoleGet(string flag, bool debugInFile, bool infoInFile, bool debugOnConsole, bool infoOnConsole)
    {
        var args = new List<string> { "--headless", "--frames", "2", "--data-dir", _folder };
        // The empty flag stands for the default case and is left out, since an empty string would
        // otherwise be parsed as an argument.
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
        // The console level is static, so a run that changed it must set it back to Info, or the
        // next run in this process would inherit it.
        Assert.Equal(LogLevel.Info, Log.ConsoleLevel);
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_stops_with_a_message_and_exit_code_1_before_building_its_game()
    {
        // The lock is held by this same process, so it has to shut out a second taker here as well
        // as one in another process.
        using var first = DataFolderLock.TryTake(_folder);
        Assert.True(first is { Held: true });
        var game = new CountingGame();
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "5", "--data-dir", _folder }, out _)!;
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        try
        {
            Assert.Equal(GameRunner.FailureExitCode, GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()));
        }
        finally
        {
            Console.SetError(console);
        }

        Assert.Null(game.Options);
        Assert.Contains($"The data folder {_folder} is in use by another copy of Coin Tower", stderr.ToString());
        Assert.False(File.Exists(Path.Combine(_folder, "settings.json")), "the second copy writes no settings");
        Assert.False(File.Exists(Path.Combine(_folder, "coin-tower.log")), "nor into the other copy's log file");
    }

    /// <summary>
    /// One row runs headless and the other without that flag, so the refusal is checked on both
    /// ways of starting the game.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--width=200")]
    public void The_game_as_its_own_process_refuses_a_data_folder_another_process_holds(string mode)
    {
        using var held = DataFolderLock.TryTake(_folder);
        Assert.True(held is { Held: true });

        var run = DesktopProcess.Run(mode, "--frames", "5", "--data-dir", _folder);

        Assert.True(run.ExitCode == GameRunner.FailureExitCode, $"exit {run.ExitCode}; stderr: {run.Error}");
        Assert.Contains("is in use by another copy of Coin Tower", run.Error);
    }

    [Fact]
    public void A_killed_game_leaves_its_data_folder_free_for_the_next_start()
    {
        // Started by hand because DesktopProcess.Run waits for the exit, while this game gets no
        // frame limit and has to be killed in the middle of its run.
        var start = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CoinTower.Desktop.dll"), "--headless", "--data-dir", _folder }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // The game says it runs once its loop has begun, long after it took the lock. Waiting for that line rather
        // than trying the lock over and over keeps the test from holding the lock at the moment the game asks for it.
        using var running = new ManualResetEventSlim();
        // Both streams are listened to, so the line is found on either, and reading them keeps a
        // full pipe from blocking the game. Data is null when a stream ends, which the comparison
        // with true treats as no match.
        game.OutputDataReceived += (_, line) => { if (line.Data?.Contains("Running headless", StringComparison.Ordinal) == true) running.Set(); };
        game.ErrorDataReceived += (_, line) => { if (line.Data?.Contains("Running headless", StringComparison.Ordinal) == true) running.Set(); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The wait ends when the game exits, when it says it is running, or after a minute,
            // whichever comes first. An early exit is then reported by the assertion below with
            // its exit code.
            var waited = Stopwatch.StartNew();
            while (!game.HasExited && !running.IsSet && waited.Elapsed < TimeSpan.FromSeconds(60)) running.Wait(50);
            Assert.False(game.HasExited, $"the game should still be running (exit {(game.HasExited ? game.ExitCode : 0)})");
            // Null means the lock was refused because the running game holds it.
            Assert.Null(DataFolderLock.TryTake(_folder));
        }
        finally
        {
            game.Kill();
            // Kill only asks for the end of the process, so the test waits for the exit before it
            // tries the lock.
            game.WaitForExit();
        }

        using var after = DataFolderLock.TryTake(_folder);
        Assert.True(after is { Held: true }, "the operating system let the killed game's lock go");
    }

    [Fact]
    public void A_game_that_could_not_do_what_was_asked_exits_1_with_its_reason_on_standard_error()
    {
        // The game does finish, on frame 3, so it is the reason returned by Failure that turns the
        // exit code from 0 to 1.
        var game = new CountingGame { FinishAfter = 3, FailureReason = "Level 0 (\"x\") did not end within 3 frames" };
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", _folder }, out _)!;
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        try
        {
            Assert.Equal(GameRunner.FailureExitCode, GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()));
        }
        finally
        {
            Console.SetError(console);
        }
        Assert.Contains("did not end within 3 frames", stderr.ToString());
    }

    [Fact]
    public void The_game_given_a_levels_folder_where_no_file_reads_exits_1_with_the_reason_on_standard_error()
    {
        string levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        // The JSON breaks off after the name's colon, so the folder's one level file cannot be
        // parsed and no level is left to play.
        File.WriteAllText(Path.Combine(levels, "01-cut.json"), "{ \"name\": ");

        var run = DesktopProcess.Run("--headless", "--autoplay", "--levels", "1", "--levels-dir", levels, "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == GameRunner.FailureExitCode, $"exit {run.ExitCode}; stderr: {run.Error}");
        // Standard output must stay empty, so the reason appears on standard error alone.
        Assert.Equal("", run.Output);
        Assert.Contains("Coin Tower has no level to play", run.Error);
        Assert.Contains("01-cut.json", run.Error);
    }
}
