using CoinTower.Content;
using CoinTower.Content.Autopilot;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Editor.Verdict;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Storage;

namespace CoinTower.Editor.Tests.Verdict;

/// <summary>The editor's verdict is the game's autopilot's plan, worked out the same way.</summary>
public sealed class VerdictPlannerTests
{
    [Theory]
    [InlineData("01-first-steps")]
    [InlineData("04-slalom")]
    [InlineData("09-forest-of-posts")]
    public void TheVerdict_BringsAsManyCoinsAsTheAutopilotPlansInTheGame(string level)
    {
        string file = Path.Combine(LevelLibrary.DefaultFolder, level + ".json");
        int planned;
        using (var host = new HeadlessHost())
        {
            var names = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
            Settings.SetInt("LevelIndex", names.IndexOf(level));
            var game = new CoinTowerGame(new StringWriter());
            var scene = game.CreateScene(new GameOptions(Autoplay: true, Levels: 1, Seed: 1, DataFolder: Path.GetTempPath(), Headless: true));
            var plan = game.Autopilot!.Plan;
            for (int frame = 0; frame < 600 && plan.RowCount == 0; frame++) scene.Step(1f / 60f);
            Assert.True(plan.RowCount > 0, $"{level} did not load");
            int coins = GameWorld.StartingCoins;
            planned = plan.Value(0, plan.Choose(0, 0f, plan.RowStart(0), coins), coins);
        }

        using var editor = new EditorFixture(File.ReadAllText(file), level + ".json");
        Assert.True(editor.Session.Worker.WaitIdle(TimeSpan.FromSeconds(20)), "the verdict is planned");
        var verdict = editor.Session.Verdict!;
        Assert.Equal(planned, verdict.CoinsAtFinish);
        Assert.True(verdict.Winnable);
        Assert.True(verdict.Multiplier >= 1 && verdict.Score == (long)verdict.CoinsAtFinish * verdict.Multiplier, $"score {verdict.Score} = {verdict.CoinsAtFinish} x {verdict.Multiplier}");
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(5, 1, 2)]
    [InlineData(9, 2, 3)]
    [InlineData(100, 3, 4)]
    public void TheStairs_ClimbedWithCoinsLeft_GiveTheMultiplier(int coins, int climbed, int multiplier)
    {
        var verdict = VerdictPlanner.Plan(new VerdictInput(1, Array.Empty<SurveyedItem>(), 50f, new[] { 2, 3, 4 }, CoinsPerStep: 4, StartCoins: coins));
        Assert.Equal(coins > 0, verdict.Winnable);
        Assert.Equal(climbed, verdict.StepsClimbed);
        Assert.Equal(climbed == 0 ? 1 : multiplier, verdict.Multiplier);
        Assert.Equal(50f / VerdictInput.DefaultForwardSpeed, verdict.RunSeconds, 3);
    }

    [Fact]
    public void AStraightRun_IntoAWallAcrossTheRoad_Fails_WhileTheBestRouteGoesRoundABlock()
    {
        var items = new[]
        {
            SurveyedItem.Obstacle(3, 9.5f, 10.5f, -0.8f, 0.8f),
            SurveyedItem.Adds(10, 19.5f, 20.5f, 1f, 1.6f),
        };
        var verdict = VerdictPlanner.Plan(new VerdictInput(1, items, 40f, new[] { 1, 2 }, 4, StartCoins: 2));
        Assert.True(verdict.StraightFails, "the block in the middle empties a column of two");
        Assert.True(verdict.Winnable);
        Assert.Equal(12, verdict.CoinsAtFinish);
        Assert.Contains(verdict.Route, p => p.Y > 0.9f);
    }
}
