using CoinTower.Content.Autopilot;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;
using CoinTower.Tests.Shared;

namespace CoinTower.Content.Tests.Autopilot;

/// <summary>Whole headless runs through things that move and change, and the difficulty the random-lane runs measure.</summary>
public class MovingThingsRunTests
{
    /// <summary>A straight 140 m road with these items, its finish at 100 m and two stairs.</summary>
    private static string LevelText(string items)
        => "{ \"name\": \"Test\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,70] }, { \"position\": [0,0,140] } ], \"width\": 4 },"
         + " \"items\": [" + items + "], \"finish\": { \"distance\": 100 }, \"stairs\": { \"multipliers\": [1, 2], \"coinsPerStep\": 2 } }";

    /// <summary>Plays the one level in <paramref name="folder"/> with the autopilot and returns its report line.</summary>
    private static LevelReportLine PlayOne(TempFolder folder)
    {
        var output = new StringWriter();
        var game = new CoinTowerGame(output, folder.Path);
        var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 1, Seed: 1, DataFolder: folder.File("data"), Headless: true));
        for (int frame = 0; frame < 60 * 120 && !game.IsFinished(scene); frame++) scene.Step(1f / 60f);
        Assert.Equal(0, scene.CallbackExceptionCount);
        return LevelReportLine.Parse(Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r'));
    }

    [Fact]
    public void The_autopilot_follows_a_diagonal_line_of_coins_two_metres_apart()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // Eight coins from 0.7 m left to 0.7 m right, one every 2 m.
        var coins = Enumerable.Range(0, 8).Select(i => $"{{ \"template\": \"Coin\", \"distance\": {20 + 2 * i}, \"offset\": {(-0.7f + 1.4f * i / 7f).ToString(System.Globalization.CultureInfo.InvariantCulture)} }}");
        File.WriteAllText(folder.File("01-line.json"), LevelText(string.Join(", ", coins)));

        var line = PlayOne(folder);

        Assert.Equal(LevelReportLine.Complete, line.Outcome);
        Assert.Equal(GameWorld.StartingCoins + 8, line.AtFinish);
    }

    [Theory]
    [InlineData("{ \"template\": \"SlidingBlock\", \"distance\": 40, \"params\": { \"coins\": 8, \"amplitude\": 1.2, \"period\": 2.5 } }")]
    [InlineData("{ \"template\": \"Pendulum\", \"distance\": 40, \"params\": { \"coins\": 8, \"amplitude\": 23, \"period\": 2 } }")]
    [InlineData("{ \"template\": \"Spinner\", \"distance\": 40, \"params\": { \"coins\": 8, \"arm\": 1.1, \"period\": 2.5, \"phase\": 0.3 } }")]
    [InlineData("{ \"template\": \"FastStrip\", \"distance\": 30, \"params\": { \"length\": 10, \"factor\": 2 } }, { \"template\": \"SlidingBlock\", \"distance\": 45, \"params\": { \"coins\": 8, \"amplitude\": 1.2, \"period\": 2 } }")]
    [InlineData("{ \"template\": \"StickyStrip\", \"distance\": 30, \"params\": { \"length\": 8, \"factor\": 0.4 } }, { \"template\": \"Pendulum\", \"distance\": 42, \"params\": { \"coins\": 8, \"amplitude\": 23, \"period\": 1.6 } }")]
    public void The_autopilot_plans_through_a_moving_obstacle_by_time_and_keeps_every_coin(string obstacle)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // Ten coins before, so the column is taller than the obstacle: touching it would cost eight.
        File.WriteAllText(folder.File("01-moving.json"), LevelText("{ \"template\": \"Coins\", \"distance\": 12, \"params\": { \"amount\": 10 } }, " + obstacle));

        var line = PlayOne(folder);

        Assert.Equal(LevelReportLine.Complete, line.Outcome);
        Assert.Equal(GameWorld.StartingCoins + 10, line.AtFinish);
    }

    [Fact]
    public void A_changing_gate_gives_the_value_it_shows_as_the_column_passes_and_the_autopilot_knows_which_that_is()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // One wide gate, no way round: x2, -3, +5 in turn, 0.7 s each; the runner is there about 6.7 s into the run.
        File.WriteAllText(folder.File("01-changing.json"), LevelText("{ \"template\": \"ChangingGate\", \"distance\": 50, \"params\": { \"ops\": [\"x2\", \"-3\", \"+5\"], \"period\": 0.7, \"wide\": true } }"));
        var taken = new List<(int Before, int After, string Shown)>();
        void OnOperation(int before, int after, Operation operation, bool isMultiplier)
            => taken.Add((before, after, ((Multiplier)operation).textMesh!.Text));
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperation);
        try
        {
            var line = PlayOne(folder);
            var gate = Assert.Single(taken);
            int expected = gate.Shown switch { "x2" => gate.Before * 2, "-3" => gate.Before - 3, "+5" => gate.Before + 5, _ => -1 };
            Assert.Equal(expected, gate.After);
            Assert.Equal(gate.After, line.AtFinish);

            // What the clock says the gate shows when the runner reaches it is what it gave.
            int index = CyclingGate.IndexAt(3, 0.7f, 0f, RunTimeline.SecondsAt(50f - 0.04f - 0.18f, 7.5f, Array.Empty<(float, float, float)>()));
            Assert.Equal(new[] { "x2", "-3", "+5" }[index], gate.Shown);
        }
        finally
        {
            CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperation);
        }
    }

    [Fact]
    public void Random_lane_players_rarely_fail_the_first_level_and_mostly_fail_the_last()
    {
        using var folder = new TempFolder();
        var shipped = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Order(StringComparer.Ordinal).ToList();
        File.Copy(shipped[0], folder.File(Path.GetFileName(shipped[0])));
        File.Copy(shipped[^1], folder.File(Path.GetFileName(shipped[^1])));
        Directory.CreateDirectory(folder.File("data"));

        var rows = DifficultyTable.Measure(folder.Path, folder.File("data"), runs: 100, seed: 7);

        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal(LevelReportLine.Complete, r.Outcome));
        Assert.True(rows[0].RandomFailed < 10, $"{rows[0].Level}: {rows[0].RandomFailed} of 100 random-lane runs failed; the first level should forgive almost anything");
        Assert.True(rows[1].RandomFailed > 60, $"{rows[1].Level}: only {rows[1].RandomFailed} of 100 random-lane runs failed; the last level should punish careless steering");
        Assert.True(rows[1].PoorShare > 0.6f, $"{rows[1].Level}: only {rows[1].PoorShare:P0} of random-lane runs failed or brought less than half the autopilot's coins");
    }
}
