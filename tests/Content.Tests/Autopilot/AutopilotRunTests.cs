using System.Numerics;
using System.Text.Json;
using CoinTower.Content.Autopilot;
using CoinTower.Content.Levels;
using CoinTower.Content.Tests.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Tests.Shared;

namespace CoinTower.Content.Tests.Autopilot;

/// <summary>Whole runs of the real game played by the autopilot, headless, as the desktop's --headless --autoplay runs them.</summary>
public class AutopilotRunTests
{
    private static readonly string[] ReportFields =
        { "levelIndex", "levelName", "outcome", "atFinish", "stairsClimbed", "multiplier", "score", "total", "frames", "simSeconds" };

    /// <summary>Plays <paramref name="levels"/> levels from the stored level index and returns the printed lines.</summary>
    private static List<string> Play(int levels, int seed, string? levelsFolder = null, float maxSeconds = 900f, StringWriter? output = null)
    {
        output ??= new StringWriter();
        var game = new CoinTowerGame(output, levelsFolder);
        var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: levels, Seed: seed, DataFolder: Path.GetTempPath(), Headless: true));
        for (int frame = 0; frame < maxSeconds * 60 && !game.IsFinished(scene); frame++) scene.Step(1f / 60f);
        Assert.True(game.IsFinished(scene), $"the autopilot did not get through {levels} level(s) in {maxSeconds} s; state {game.World!.State}, at {game.World.Variables.Distance.Value:0.0} m");
        Assert.Equal(0, scene.CallbackExceptionCount);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void The_autopilot_completes_every_shipped_level(string level)
    {
        using var host = new HeadlessHost();
        var names = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        Settings.SetInt("LevelIndex", names.IndexOf(level));

        var line = LevelReportLine.Parse(Assert.Single(Play(levels: 1, seed: 1)));
        Assert.Equal(level, line.LevelName);
        Assert.True(line.Outcome == LevelReportLine.Complete, $"{level} failed: {line}");
        Assert.True(line.StairsClimbed > 0, $"{level} reached the finish with too few coins to climb a step: {line}");
    }

    [Fact]
    public void A_level_still_going_after_its_frame_budget_is_reported_stuck_with_the_frames_it_ran_and_the_run_fails()
    {
        using var host = new HeadlessHost();
        var output = new StringWriter();
        var game = new CoinTowerGame(output);
        var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 3, Seed: 1, DataFolder: Path.GetTempPath(), Headless: true));
        game.Report!.frameBudget = 300; // the first level takes some 1,000 frames
        int frames = 0;
        for (; frames < 2000 && !game.IsFinished(scene); frames++) scene.Step(1f / 60f);

        var line = LevelReportLine.Parse(Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(LevelReportLine.Stuck, line.Outcome);
        Assert.Equal("01-first-steps", line.LevelName);
        Assert.Equal(300, line.Frames);
        Assert.Equal((0, 0, 0), (line.AtFinish, line.StairsClimbed, line.Score));
        Assert.True(frames < 400, $"the run went on for {frames} frames after the level got stuck");
        Assert.Contains("did not end within 300 frames", game.Failure(scene));
        Assert.StartsWith("level 0 (\"01-first-steps\"), ", game.Whereabouts(scene));
    }

    [Theory]
    [InlineData("no folder")]
    [InlineData("no level files")]
    [InlineData("no file that reads")]
    public void A_levels_folder_with_no_level_to_play_finishes_the_game_at_once_with_the_reason(string kind)
    {
        using var folder = new TempFolder();
        string levels = Path.Combine(folder.Path, "levels");
        if (kind != "no folder") Directory.CreateDirectory(levels);
        if (kind == "no file that reads")
        {
            File.WriteAllText(Path.Combine(levels, "01-cut.json"), "{ \"name\": ");
            File.WriteAllText(Path.Combine(levels, "02-list.json"), "[1, 2]");
        }
        using var host = new HeadlessHost();
        var game = new CoinTowerGame(new StringWriter(), levels);
        var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 1, Seed: 1, DataFolder: folder.Path, Headless: true));
        scene.Step(1f / 60f);

        Assert.True(game.IsFinished(scene), "a game with no level to play is over at once");
        var failure = game.Failure(scene);
        Assert.NotNull(failure);
        Assert.StartsWith("Coin Tower has no level to play: ", failure);
        Assert.Contains(kind == "no file that reads" ? "02-list.json" : levels, failure);
    }

    /// <summary>A report writer that notes, as each line arrives, what the settings file on disk holds.</summary>
    private sealed class DiskCheckingWriter(string folder) : StringWriter
    {
        public List<(int Total, int LevelIndex)> OnDisk { get; } = new();

        public override void WriteLine(string? value)
        {
            var stored = SettingsStore.OpenIn(folder);
            OnDisk.Add((stored.GetInt("CollectablesCount", -1), stored.GetInt("LevelIndex", -1)));
            base.WriteLine(value);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_report_line_is_printed_after_its_level_s_total_and_the_next_level_are_on_disk(bool writesInBackground)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        Settings.Open(folder.Path);
        // The desktop's store writes on a worker; the line still waits for what the level stored.
        Settings.Store.WritesInBackground = writesInBackground;
        // A slow disk: each write takes longer than the frames from a level's completion to its line.
        if (writesInBackground) Settings.Store.BeforeReplace = static () => Thread.Sleep(100);
        try
        {
            var output = new DiskCheckingWriter(folder.Path);
            var lines = Play(levels: 2, seed: 1, output: output).Select(LevelReportLine.Parse).ToList();

            Assert.Equal(2, lines.Count);
            for (int i = 0; i < lines.Count; i++)
                Assert.True(output.OnDisk[i] == (lines[i].Total, lines[i].LevelIndex + 1),
                    $"line {i} printed total {lines[i].Total} for level index {lines[i].LevelIndex}, but the disk held {output.OnDisk[i]}");
        }
        finally
        {
            Settings.Close();
        }
    }

    /// <summary>The shipped levels from the fourth on: the first three may still be run straight through.</summary>
    public static TheoryData<string> LevelsThatNeedSteering()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Order(StringComparer.Ordinal).Skip(3))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsThatNeedSteering))]
    public void From_the_fourth_level_on_a_run_straight_down_the_middle_fails_or_brings_at_most_half_the_coins(string level)
    {
        var names = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        int straight;
        using (var host = new HeadlessHost())
        {
            // A tap to start and never a drag: the runner stays on the centre line.
            Settings.SetInt("LevelIndex", names.IndexOf(level));
            var world = GameWorld.Build(host.Scene);
            host.Step(3);
            host.Tap(new Vector2(270f, 300f));
            host.Step();
            Assert.True(host.RunUntil(() => world.State is GameState.LevelComplete or GameState.LevelFailed, 120f), $"{level}: the straight run never ended");
            straight = world.State == GameState.LevelComplete ? world.Variables.AtFinish.Value : 0;
        }

        using (new HeadlessHost())
        {
            Settings.SetInt("LevelIndex", names.IndexOf(level));
            var steered = LevelReportLine.Parse(Assert.Single(Play(levels: 1, seed: 1)));
            Assert.True(straight * 2 <= steered.AtFinish,
                $"{level}: straight down the middle brings {straight} coins over the finish, steering brings {steered.AtFinish}");
        }
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_run_changes_nothing_about_the_route()
    {
        int Run(bool pause)
        {
            using var host = new HeadlessHost();
            var output = new StringWriter();
            var game = new CoinTowerGame(output);
            var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 1, Seed: 1, DataFolder: Path.GetTempPath(), Headless: true));
            var world = game.World!;
            bool paused = false;
            for (int frame = 0; frame < 120 * 60 && !game.IsFinished(scene); frame++)
            {
                // Paused just after the wide gate of the first level, as the runner sets off towards the bundle beside the block.
                if (pause && !paused && world.Variables.Distance.Value > 46.8f)
                {
                    world.Screens.Pause.SetPaused(true);
                    scene.Step(1f / 60f);
                    for (int i = 0; i < 90; i++) scene.Step(1f / 60f);
                    world.Screens.Pause.SetPaused(false);
                    paused = true;
                }
                scene.Step(1f / 60f);
            }
            Assert.True(!pause || paused, "the run should have been paused");
            return LevelReportLine.Parse(output.ToString().Trim()).AtFinish;
        }

        Assert.Equal(Run(pause: false), Run(pause: true));
    }

    [Fact]
    public void A_three_level_report_adds_up_its_scores_and_repeats_with_the_same_seed()
    {
        // The first shipped level, then one no column survives: the run completes one level and fails the next twice.
        var folder = Directory.CreateTempSubdirectory("coin-tower-report-").FullName;
        try
        {
            var first = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Order(StringComparer.Ordinal).First();
            File.Copy(first, Path.Combine(folder, "01-first.json"));
            File.WriteAllText(Path.Combine(folder, "02-wall.json"), """
                { "name": "Wall", "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 60] } ] },
                  "items": [ { "template": "Wall", "distance": 15, "params": { "coins": 40 } } ],
                  "finish": { "distance": 40 }, "stairs": { "multipliers": [1, 2, 3] } }
                """);

            List<string> Run()
            {
                using var host = new HeadlessHost();
                Settings.SetInt("CollectablesCount", 100);
                var lines = Play(levels: 3, seed: 7, folder);
                // The store ends where the last line left it: its total, and the failed level to try again.
                Assert.Equal(LevelReportLine.Parse(lines[^1]).Total, Settings.GetInt("CollectablesCount"));
                Assert.Equal(1, Settings.GetInt("LevelIndex"));
                return lines;
            }

            var lines = Run();
            Assert.Equal(3, lines.Count);
            int total = 100;
            var outcomes = new List<string>();
            for (int i = 0; i < lines.Count; i++)
            {
                using var json = JsonDocument.Parse(lines[i]);
                Assert.Equal(ReportFields, json.RootElement.EnumerateObject().Select(p => p.Name));
                var line = LevelReportLine.Parse(lines[i]);
                Assert.True(line.Score == line.AtFinish * line.Multiplier, $"line {i}: {lines[i]}");
                if (line.Outcome == LevelReportLine.Complete) total += line.Score;
                Assert.True(line.Total == total, $"line {i}: the total should be {total}: {lines[i]}");
                Assert.Equal(line.Frames / 60.0, line.SimSeconds, 2);
                outcomes.Add($"{line.LevelIndex} {line.LevelName} {line.Outcome}");
            }
            Assert.Equal(new[] { "0 01-first complete", "1 02-wall failed", "1 02-wall failed" }, outcomes);
            Assert.True(LevelReportLine.Parse(lines[0]).Score > 0);

            Assert.Equal(lines, Run());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
