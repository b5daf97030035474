using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Game.Core;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// The difficulty of every level in a folder, measured by playing it: the autopilot's coins at the finish and
/// score (a whole headless run, as <c>--headless --autoplay</c> plays it), and for the same level the share of
/// seeded random-lane runs (<see cref="RandomLaneRuns"/>) that fail or bring less than half the autopilot's coins.
/// </summary>
public static class DifficultyTable
{
    /// <summary>One level's figures.</summary>
    public sealed record Row(int Index, string Level, string Outcome, int AtFinish, int Score, float Seconds, int RandomFailed, float PoorShare);

    /// <summary>Plays every level of <paramref name="levelsFolder"/> (the shipped ones when null) once, in order.</summary>
    public static List<Row> Measure(string? levelsFolder, string dataFolder, int runs = 100, int seed = 7)
    {
        using var host = new HeadlessHost();
        // Measuring is not playing: the game's log would bury the table, so only warnings and errors are shown.
        Log.ConsoleLevel = LogLevel.Warning;
        int levels = Directory.GetFiles(levelsFolder ?? LevelLibrary.DefaultFolder, "*.json").Length;
        var output = new StringWriter();
        var game = new CoinTowerGame(output, levelsFolder);
        var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: levels, Seed: seed, DataFolder: dataFolder, Headless: true));

        var randomFinals = new List<int[]>();
        AutopilotPlayer? autopilot = null;
        void OnLoaded(Level level)
        {
            autopilot ??= scene.FindFirstObjectByType<AutopilotPlayer>();
            if (autopilot?.stack is not { } stack) return;
            // The autopilot heard the load first and has planned the level.
            randomFinals.Add(RandomLaneRuns.Play(autopilot.Plan, stack.initialActiveCount, runs, seed * 1000 + randomFinals.Count));
        }
        LevelManagerBase.LevelLoadedEvent.Add(OnLoaded);
        try
        {
            for (int frame = 0; frame < levels * 60 * 300 && !game.IsFinished(scene); frame++) scene.Step(1f / 60f);
        }
        finally
        {
            LevelManagerBase.LevelLoadedEvent.Remove(OnLoaded);
        }

        var rows = new List<Row>();
        foreach (var text in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var line = LevelReportLine.Parse(text.TrimEnd('\r'));
            var finals = line.LevelIndex < randomFinals.Count ? randomFinals[line.LevelIndex] : Array.Empty<int>();
            int failed = 0;
            foreach (int f in finals) if (f <= 0) failed++;
            rows.Add(new Row(line.LevelIndex, line.LevelName, line.Outcome, line.AtFinish, line.Score, (float)line.SimSeconds, failed,
                RandomLaneRuns.PoorShare(finals, line.AtFinish)));
        }
        return rows;
    }
}
