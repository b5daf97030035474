/*
 * Runs scenes whose behaviours throw on every frame and checks how ErrorReport records errors that
 * the scene catches, while the game goes on. The first test goes through GameRunner and reads the
 * finished report; the other two call ErrorReport.Watch themselves and tick the scene by hand.
 * BrokenGame supplies both the faulty scene and the whereabouts text that each entry quotes.
 */
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Tests.Hosting;

public sealed class ErrorReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-errors-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Broken every frame: a missing reference in its tick.</summary>
    private sealed class BrokenEveryFrame : Behaviour
    {
        private static Transform? Tail => null;

        /// <summary>
        /// Tail is null, and the ! only quiets the compiler, so reading Position throws a
        /// NullReferenceException on each tick.
        /// </summary>
        protected override void Update() => _ = Tail!.Position;
    }

    /// <summary>Broken twice over: a state it does not expect in its tick, and a missing reference in its late tick.</summary>
    private sealed class BrokenTwoWays : Behaviour
    {
        /// <summary>
        /// The message changes with the frame number, yet the test expects a single entry for this
        /// error, so errors must not be told apart by their message.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException($"frame {Engine.Timing.Time.FrameCount} came too early");

        private static Camera? MainCamera => null;

        protected override void LateUpdate() => _ = MainCamera!.Depth;
    }

    /// <summary>A scene of broken behaviours, in level 4 as far as a report can tell.</summary>
    private sealed class BrokenGame : IGameBootstrap
    {
        public Scene CreateScene(GameOptions options)
        {
            var scene = new Scene();
            // The GameObject constructors below are handed no scene, so the current one is set
            // before they run.
            Scene.Current = scene;
            new GameObject("Column").AddComponent<BrokenEveryFrame>();
            new GameObject("Runner").AddComponent<BrokenTwoWays>();
            // Fails in the same way as the first column but on another object. The expected list
            // has no entry for it, because the same exception in the same behaviour counts as one
            // kind.
            new GameObject("Second column").AddComponent<BrokenEveryFrame>();
            return scene;
        }

        public string? Whereabouts(Scene scene) => "level 4 (\"05-uphill\"), Gameplay";
    }

    [Fact]
    public void The_first_error_of_each_kind_goes_into_one_report_with_the_version_the_level_and_the_stack_and_the_console_says_once_where()
    {
        var options = CommandLine.Parse(new[] { "--headless", "--frames", "20", "--data-dir", _folder }, out _)!;
        var stdout = new StringWriter();
        var console = Console.Out;
        Console.SetOut(stdout);
        int exit;
        try
        {
            exit = GameRunner.Run(options, new BrokenGame(), () => Array.Empty<IOverlayRenderer>());
        }
        finally
        {
            Console.SetOut(console);
        }

        // Errors inside behaviours are caught by the scene, so twenty frames full of them still
        // end in a normal exit.
        Assert.Equal(0, exit);
        string report = Assert.Single(Directory.GetFiles(_folder, ErrorReport.FilePrefix + "*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains("Version: " + CrashReport.Version, text);
        // Each entry starts with a dashed line. Splitting there and skipping the first piece drops
        // the report's own header, and the first line of each remaining piece names the exception,
        // the behaviour and the object.
        var entries = text.Split("\n---- ").Skip(1).ToArray();
        Assert.Equal(
            new[]
            {
                "System.NullReferenceException in BrokenEveryFrame on 'Column'",
                "System.InvalidOperationException in BrokenTwoWays on 'Runner'",
                "System.NullReferenceException in BrokenTwoWays on 'Runner'",
            },
            entries.Select(e => e[..e.IndexOf('\n')]));
        Assert.All(entries, e => Assert.Contains("Level: level 4 (\"05-uphill\"), Gameplay", e));
        Assert.Contains("at CoinTower.Desktop.Tests.Hosting.ErrorReportTests.BrokenTwoWays.Update()", entries[1]);
        // The errors repeat for twenty frames, but the console may mention the report just once.
        var said = stdout.ToString().Split('\n').Where(l => l.Contains("error report")).ToArray();
        Assert.Equal(new[] { "Warning: The game went on after an error inside it; an error report with the details is at " + report }, said);
    }

    [Fact]
    public void Errors_in_a_scene_that_rethrows_them_reach_the_caller_and_leave_no_report()
    {
        using var report = ErrorReport.Watch(_folder, Array.Empty<string>(), new BrokenGame());
        var scene = new BrokenGame().CreateScene(new GameOptions(false, null, null, _folder, true));
        // With this set, the exception leaves Tick instead of being caught, so it belongs to the
        // caller and the watcher has nothing to record.
        scene.RethrowCallbackExceptions = true;

        Assert.Throws<NullReferenceException>(() => scene.Tick(1f / 60f));
        Assert.Null(report.FilePath);
        // Passes both when the folder was not created and when it exists but is empty.
        Assert.False(Directory.Exists(_folder) && Directory.GetFiles(_folder).Length > 0, "nothing is written");
    }

    [Fact]
    public void A_folder_that_refuses_the_report_is_said_once_and_the_game_goes_on()
    {
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            using var capture = Log.Capture();
            // The path lies beneath a plain file, so no directory can be made there and writing
            // the report must fail.
            using var report = ErrorReport.Watch(Path.Combine(_folder, "data"), Array.Empty<string>(), new BrokenGame());
            var scene = new BrokenGame().CreateScene(new GameOptions(false, null, null, _folder, true));
            for (int i = 0; i < 5; i++) scene.Tick(1f / 60f);

            Assert.Null(report.FilePath);
            Assert.Single(capture.Lines, l => l.StartsWith("Could not write an error report", StringComparison.Ordinal));
            Assert.Equal(5 * 4, scene.CallbackExceptionCount); // four errors a frame, every one caught
        }
        finally
        {
            File.Delete(_folder);
        }
    }
}
