using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;
using CoinTower.Plugins.Splines;
using CoinTower.Tests.Shared;

namespace CoinTower.Game.Tests.Stack;

public class FinishAndScoreTests
{
    /// <summary>The stack in the game's flow with the stairs counter and the coin total wired to the shared variables.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(int coins, int storedTotal = -1, params int[] multipliers)
        {
            Scene = new StackScene(initialActiveCount: coins, withFlow: true);
            if (storedTotal >= 0) Settings.SetInt("CollectablesCount", storedTotal);
            Counter = Scene.AddPart<ClimbedStairsCounter>("Stairs counter");
            Counter.output = Climbed;
            Total = Scene.AddPart<CollectablesManager>("Collectables");
            Total.collectedTotal = CoinTotal;
            Total.stackCoinsCount = Scene.Count;
            Total.stairsClimbed = Climbed;
            Total.atFinish = AtFinish;
            foreach (var level in Scene.Flow!.Levels.levelNames!)
            {
                var template = Engine.Resources.ResourceStore.Load("Levels/" + level);
                var stairs = GameObject.CreateTemplate("Stairs");
                stairs.Transform.SetParent(template.Transform);
                stairs.AddComponent<StairsGenerator>().multipliers.AddRange(multipliers);
            }
        }

        public StackScene Scene { get; }
        public ClimbedStairsCounter Counter { get; }
        public CollectablesManager Total { get; }
        public IntVariable Climbed { get; } = new() { Name = "Stairs climbed" };
        public IntVariable CoinTotal { get; } = new() { Name = "Coin total" };
        public IntVariable AtFinish { get; } = new() { Name = "At finish" };
        public FlowScene Flow => Scene.Flow!;

        public Fixture Play(GameState state)
        {
            Scene.Start();
            Flow.DriveTo(state);
            return this;
        }

        /// <summary>A step ahead whose top is <paramref name="above"/> over the base's current height, then one frame.</summary>
        public void ClimbStep(float above)
        {
            var box = Scene.Obstacle(top: Scene.Tail.Transform.Position.Y + above);
            Scene.Step();
            box.GameObject.SetActive(false);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(5, 1, 2)]
    [InlineData(3, 0, 0)]
    public void A_step_three_coins_high_is_counted_only_when_coins_are_left(int coins, int counted, int left)
    {
        using var f = new Fixture(coins).Play(GameState.FinishGameplay);
        f.ClimbStep(0.3f);
        Assert.Equal(left, f.Scene.Stack.targetCount);
        Assert.Equal(counted, f.Climbed.Value);
    }

    [Fact]
    public void Knock_offs_during_the_run_are_not_steps_and_a_reload_starts_the_count_again()
    {
        using var f = new Fixture(12).Play(GameState.Gameplay);
        f.ClimbStep(0.3f);
        Assert.Equal(9, f.Scene.Stack.targetCount);
        Assert.Equal(0, f.Climbed.Value);

        f.Flow.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
        f.ClimbStep(0.3f);
        f.ClimbStep(0.3f);
        Assert.Equal(2, f.Climbed.Value);
        LevelFailedUI.RaiseRetryButtonClicked();
        Assert.Equal(0, f.Climbed.Value);
    }

    [Fact]
    public void The_score_is_the_coins_at_the_finish_times_the_multiplier_of_the_highest_step_and_the_next_level_stores_it()
    {
        using var f = new Fixture(24, storedTotal: 100, 1, 2, 3, 5).Play(GameState.Gameplay);
        Assert.Equal(100, f.Total.Total);
        Assert.Equal(new[] { 1, 2, 3, 5 }, f.Total.levelMultipliers);
        f.Scene.Step(); // the count is published
        f.Flow.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
        Assert.Equal(24, f.AtFinish.Value);
        f.Climbed.Value = 3;
        PlayerLoseCondition.RaisePlayerDied();

        Assert.Equal(GameState.LevelComplete, f.Flow.State);
        Assert.Equal(3, f.Total.multiplier);
        Assert.Equal(72, f.Total.totalOnLevel);
        Assert.Contains("Stairs climbed: 3. Total score: 24 (at finish) x 3 (multiplier) = 72", f.Scene.Log.Lines);

        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.Contains("Adding level 72 to total 172", f.Scene.Log.Lines);
        Assert.Equal(172, Settings.GetInt("CollectablesCount"));
        Assert.Equal(172, f.Total.Total);
        Assert.Equal("Level 2", f.Flow.LevelManager.CurrentLevelObject!.Name);
    }

    [Theory]
    [InlineData(-1, 10, 1)]
    [InlineData(5, 10, 1)]
    [InlineData(10, 10, 0)]
    [InlineData(20, 20, 0)]
    public void A_score_above_the_best_one_is_stored_as_the_best_and_announced_once_and_an_equal_or_lower_one_leaves_it(int storedBest, int expectedBest, int expectedAnnouncements)
    {
        using var f = new Fixture(10).Play(GameState.FinishGameplay);
        if (storedBest >= 0) Settings.SetInt(StringConsts.BestScoreKey, storedBest);
        int announced = 0;
        void Count(int score) => announced++;
        CollectablesManager.NewBestScoreEvent.Add(Count);
        try
        {
            PlayerLoseCondition.RaisePlayerDied();
            PlayerLoseCondition.RaisePlayerDied();
        }
        finally
        {
            CollectablesManager.NewBestScoreEvent.Remove(Count);
        }

        Assert.Equal(10, f.Total.totalOnLevel);
        Assert.Equal(expectedBest, Settings.GetInt(StringConsts.BestScoreKey, 0));
        Assert.True(expectedAnnouncements == announced, $"a best of {storedBest} beaten by 10 is announced {expectedAnnouncements} time(s), was {announced}");
    }

    [Fact]
    public void The_reward_effect_and_the_button_together_add_a_level_s_score_once()
    {
        using var f = new Fixture(10, storedTotal: 5).Play(GameState.FinishGameplay);
        PlayerLoseCondition.RaisePlayerDied();
        Assert.Equal(1, f.Total.multiplier);
        Assert.Equal(10, f.Total.totalOnLevel);

        f.Total.AddCollectedOnLevelToTotal(); // the reward effect's end
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.Equal(15, Settings.GetInt("CollectablesCount"));
        Assert.Equal(1, f.Scene.Log.Count("Adding level 10 to total 15"));
        Assert.Equal(15, f.Total.Total);
    }

    [Fact]
    public void Without_the_button_s_addition_the_total_shown_waits_for_the_reward_effect_while_the_stored_one_has_the_score_at_once()
    {
        using var f = new Fixture(10, storedTotal: 100).Play(GameState.FinishGameplay);
        f.Total.addScoreOnNextLevel = false;
        PlayerLoseCondition.RaisePlayerDied();
        Assert.Equal(110, Settings.GetInt("CollectablesCount"));
        Assert.Equal(100, f.Total.Total);

        f.Total.AddCollectedOnLevelToTotal(); // the reward effect's end
        Assert.Equal(110, f.Total.Total);
        f.Total.AddCollectedOnLevelToTotal(); // an effect that ends twice pays once
        Assert.Equal(110, f.Total.Total);
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.Equal(110, Settings.GetInt("CollectablesCount"));
        Assert.Equal(110, f.Total.Total);
    }

    [Fact]
    public void Completing_a_level_writes_its_score_and_the_next_level_to_disk_at_once_so_a_kill_on_the_complete_screen_loses_nothing()
    {
        using var folder = new TempFolder();
        using var f = new Fixture(24, -1, 1, 2, 3, 5);
        Settings.Open(folder.Path);
        try
        {
            Settings.SetInt("CollectablesCount", 100);
            f.Play(GameState.Gameplay);
            f.Scene.Step(); // the count is published
            f.Flow.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
            f.Climbed.Value = 3;
            PlayerLoseCondition.RaisePlayerDied();

            // What the next start reads if the game is killed now, on the complete screen.
            var onDisk = SettingsStore.OpenIn(folder.Path);
            Assert.Equal(172, onDisk.GetInt("CollectablesCount"));
            Assert.Equal(1, onDisk.GetInt("LevelIndex"));
            Assert.Equal(0, f.Flow.LevelIndex.Value); // the complete screen still names the level just played

            f.Total.AddCollectedOnLevelToTotal(); // the reward effect's end
            LevelCompleteUI.RaiseNextLevelButtonClicked();
            Assert.Equal("Level 2", f.Flow.LevelManager.CurrentLevelObject!.Name);
            Assert.Equal(172, Settings.GetInt("CollectablesCount"));
            Assert.Equal(1, Settings.GetInt("LevelIndex"));
            Assert.Equal(172, f.Total.Total);
        }
        finally
        {
            Settings.Close();
        }
    }

    [Fact]
    public void A_reload_after_a_completed_level_plays_the_next_one_so_the_same_level_never_pays_twice()
    {
        using var f = new Fixture(10, storedTotal: 5).Play(GameState.LevelComplete);
        Assert.Equal(15, Settings.GetInt("CollectablesCount"));

        LevelFailedUI.RaiseRetryButtonClicked(); // any reload, as a restart after closing on the complete screen
        Assert.Equal("Level 2", f.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(1, f.Flow.LevelIndex.Value);
        Assert.Equal(15, f.Total.Total);

        f.Flow.DriveTo(GameState.LevelComplete);
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.Equal(25, Settings.GetInt("CollectablesCount"));
        Assert.Equal(2, Settings.GetInt("LevelIndex"));
    }

    [Fact]
    public void A_negative_stored_total_from_a_damaged_file_reads_as_zero_with_one_warning_and_is_stored_back()
    {
        using var f = new Fixture(10);
        Settings.SetInt("CollectablesCount", -500);
        f.Play(GameState.FinishGameplay);
        Assert.Equal(0, f.Total.Total);
        Assert.Equal(0, Settings.GetInt("CollectablesCount", -1));

        PlayerLoseCondition.RaisePlayerDied();
        LevelCompleteUI.RaiseNextLevelButtonClicked();

        Assert.Equal(10, Settings.GetInt("CollectablesCount"));
        var warning = Assert.Single(f.Scene.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains("-500", warning.Message);
    }

    [Fact]
    public void Clearing_the_stored_total_then_loading_a_level_gives_zero()
    {
        using var f = new Fixture(10, storedTotal: 40).Play(GameState.MainMenu);
        Assert.Equal(40, f.Total.Total);
        f.Total.ClearPrefs();
        Assert.Equal(0, f.Total.Total);
        Assert.Equal(0, f.Scene.Count.Value);
        LevelFailedUI.RaiseRetryButtonClicked();
        Assert.Equal(0, f.Total.Total);
        Assert.False(Settings.HasKey("CollectablesCount"));
    }

    [Theory]
    [InlineData(6, new[] { 1, 2, 3, 5 }, 5, "6 stairs were climbed but the level has multipliers for 4; the score uses the last one.")]
    [InlineData(2, new int[0], 1, "2 stairs were climbed but the level has no stair multipliers; the score uses 1.")]
    public void More_steps_climbed_than_the_level_has_multipliers_for_scores_with_the_last_one_and_warns(int climbed, int[] multipliers, int expected, string warning)
    {
        using var f = new Fixture(10, -1, multipliers).Play(GameState.FinishGameplay);
        f.Climbed.Value = climbed;
        PlayerLoseCondition.RaisePlayerDied();
        Assert.Equal(expected, f.Total.multiplier);
        Assert.Equal(10 * expected, f.Total.totalOnLevel);
        Assert.Contains(f.Scene.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
        // The level author reads what is missing in the level's stairs.
        Assert.Contains(f.Scene.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message == warning);
    }

    [Theory]
    [InlineData(0, 1)] // finished without climbing a step
    [InlineData(1, 2)]
    [InlineData(4, 7)] // every step: the top one's, and nothing is amiss
    public void The_multiplier_is_that_of_the_highest_step_climbed_and_a_level_with_enough_steps_warns_of_nothing(int climbed, int expected)
    {
        using var f = new Fixture(10, -1, 2, 3, 5, 7).Play(GameState.FinishGameplay);
        f.Climbed.Value = climbed;
        PlayerLoseCondition.RaisePlayerDied();
        Assert.Equal(expected, f.Total.multiplier);
        Assert.Equal(10 * expected, f.Total.totalOnLevel);
        Assert.DoesNotContain(f.Scene.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
    }

    [Theory]
    [InlineData(40, 25, 65)]
    [InlineData(40, -100, 0)] // never below none
    [InlineData(int.MaxValue - 3, 10, int.MaxValue)] // never round past the largest total
    public void The_debug_action_adds_coins_to_the_total_within_its_range_and_stores_it(int total, int coins, int expected)
    {
        using var f = new Fixture(10, storedTotal: total).Play(GameState.MainMenu);
        f.Total.AddToTotalAndStore(coins);
        Assert.Equal(expected, f.Total.Total);
        Assert.Equal(expected, Settings.GetInt("CollectablesCount"));
    }

    [Fact]
    public void A_huge_score_stops_at_the_largest_total()
    {
        using var f = new Fixture(10, storedTotal: int.MaxValue - 5).Play(GameState.FinishGameplay);
        PlayerLoseCondition.RaisePlayerDied();
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        Assert.Equal(int.MaxValue, Settings.GetInt("CollectablesCount"));
    }

    [Fact]
    public void The_finish_places_itself_on_the_track_and_recommends_a_spot_31_5_before_its_end()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var level = new GameObject("Level");
        var path = level.AddComponent<SmoothPath>();
        path.waypoints = new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0, 0, 200)) };
        var finish = new GameObject("Finish");
        finish.Transform.SetParent(level.Transform);
        var line = finish.AddComponent<Finish>();
        Assert.True(line.pathNotSpecified);

        line.FindPathInParent();
        Assert.Same(path, line.path);
        line.Recommended();
        Assert.Equal(200f - 31.5f, line.distanceAlongPath, 3);
        Assert.Equal(168.5f, finish.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_finish_finds_its_track_on_a_switched_off_level_and_stands_at_its_distance_and_without_a_track_stays_put()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var loose = new GameObject("Loose finish").AddComponent<Finish>();
        loose.Transform.Position = new Vector3(3f, 0f, 4f);
        loose.OnValidate();
        loose.Recommended();
        Assert.Equal(new Vector3(3f, 0f, 4f), loose.Transform.Position);

        var level = new GameObject("Level");
        var path = level.AddComponent<SmoothPath>();
        path.waypoints = new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0, 0, 200)) };
        var finish = new GameObject("Finish");
        finish.Transform.SetParent(level.Transform);
        var line = finish.AddComponent<Finish>();
        line.distanceAlongPath = 50f;
        level.SetActive(false);

        line.FindPathInParent();
        Assert.Same(path, line.path);
        Assert.Equal(50f, finish.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_tracker_follows_the_announced_top_coin_but_not_a_knock_off()
    {
        using var scene = new StackScene(initialActiveCount: 6);
        var tracker = scene.AddPart<TopOfStackTracker>("Tracker");
        tracker.stack = scene.Stack;
        scene.Start();
        scene.Step();
        Assert.Same(scene.Stack.stack[5].Transform, tracker.topOfStack);
        Assert.Equal(scene.Stack.stack[5].Transform.Position, tracker.Transform.Position);

        scene.Obstacle(top: 0.2f);
        scene.Step();
        Assert.Same(scene.Stack.stack[5].Transform, tracker.topOfStack);
    }

    [Fact]
    public void The_stairs_generator_builds_rising_labelled_steps_and_the_top_trigger_even_inside_a_template()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var stepTemplate = GameObject.CreateTemplate("Step");
        stepTemplate.AddComponent<Engine.Physics.BoxCollider>();
        var labelTemplate = GameObject.CreateTemplate("Label");
        labelTemplate.AddComponent<WorldLabel>();
        var triggerTemplate = GameObject.CreateTemplate("Top");
        triggerTemplate.AddComponent<EndOfFinishStairs>();

        var level = GameObject.CreateTemplate("Level");
        var generator = level.AddComponent<StairsGenerator>();
        generator.stairTemplate = stepTemplate;
        generator.labelTemplate = labelTemplate;
        generator.triggerTemplate = triggerTemplate;
        generator.multipliers.AddRange(new[] { 1, 2, 3 });
        generator.stairSize = new Vector3(4, 0.36f, 1.6f);
        generator.lastStairSize = new Vector3(5, 0.36f, 4f);
        generator.zOffsetFromStairStart = 5f;
        generator.Generate();
        generator.Generate(); // again: replaces, never piles up

        var placed = host.Scene.Instantiate(level);
        var boxes = placed.GetComponentsInChildren<Engine.Physics.BoxCollider>();
        Assert.Equal(3, boxes.Count);
        Assert.Equal(new[] { 0.36f, 0.72f, 1.08f }, boxes.Select(b => MathF.Round(b.Bounds.Max.Y, 3)));
        Assert.Equal(new[] { 0.8f, 2.4f, 5.2f }, boxes.Select(b => MathF.Round(b.Bounds.Center.Z, 3)));
        Assert.Equal(new[] { "x1", "x2", "x3" }, placed.GetComponentsInChildren<WorldLabel>().Select(l => l.Text));
        var top = Assert.Single(placed.GetComponentsInChildren<EndOfFinishStairs>());
        Assert.Equal(5f, top.Transform.Position.Z);
        Assert.Equal(1.08f, generator.TopOf(2), 4);
        Assert.Equal(7.2f, generator.Length, 4);
    }
}
