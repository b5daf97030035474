using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Character;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Run;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;
using CoinTower.Plugins.Splines;

namespace CoinTower.Game.Tests.Stack;

/// <summary>
/// Whole levels of the real parts, played headless: the flow, the player on its track with its body, the
/// runner with its ragdoll riding a coin stack built by the track-object kit, the lose conditions, the
/// stairs counter, the coin total and the animator control; levels made of the kit's pick-ups, gates,
/// obstacles, finish line and stairs.
/// </summary>
public class HeadlessLevelTests
{
    private const float FinishAt = 50f;

    private sealed class Game : IDisposable
    {
        /// <param name="stairs">Each level's stair multipliers (level 1, level 2); ten stairs 1 … 10 when not given.</param>
        /// <param name="runItems">Whether the levels carry the pick-up, the gate and the wall before the finish.</param>
        public Game(int storedTotal, int initialCoins = 10, int[][]? stairs = null, bool runItems = true)
        {
            _stairs = stairs ?? new[] { Enumerable.Range(1, 10).ToArray(), Enumerable.Range(1, 10).ToArray() };
            _runItems = runItems;
            Flow = new FlowScene(levelCount: 2);
            Settings.SetInt("CollectablesCount", storedTotal);
            Kit.Layers.Configure();
            ResourceStore.Register("Levels/Level 1", Level("Level 1", _stairs[0]));
            ResourceStore.Register("Levels/Level 2", Level("Level 2", _stairs[1]));

            var steering = Flow.AddPart<ScreenSpaceMouseMove>("Steering");
            steering.mouseSensitivity = new FloatVariable { Name = "Mouse sensitivity", value = 0.005f };
            Flow.AddPart<ObjectPoolsManager>("Pools");
            Player = Flow.AddPart<PlayerMovement>("Player");
            Player.forwardSpeed = new FloatVariable { Name = "Forward speed", value = 6f };
            Player.distanceTravelled = Distance;
            Player.sidewaysSpeed = 30f;
            Player.roadHalfWidth = 2f;
            Kit.AddPlayerBody(Player.GameObject);

            var runner = Flow.Host.Scene.Instantiate(RunnerCharacter.CreateTemplate(), Flow.Root.Transform);
            Stack = Kit.AddCoinStack(Player.GameObject, runner.Transform, Coins, initialCoins: initialCoins);
            Runner = runner.Transform;

            Lose = Flow.AddPart<PlayerLoseCondition>("Lose condition");
            Lose.stack = Stack;
            Lose.animatedDeath = AnimatedDeath;
            Lose.playerDeath = new PlayerDeath { ragdollManager = runner.GetComponent<RagdollManager>(), point = new Vector3(0, 0.3f, 0), force = new Vector3(0, 200, 300), radius = 0.6f };
            Flow.AddPart<ClimbedStairsCounter>("Stairs counter").output = Climbed;
            Total = Flow.AddPart<CollectablesManager>("Collectables");
            Total.collectedTotal = CoinTotal;
            Total.stackCoinsCount = Coins;
            Total.stairsClimbed = Climbed;
            Total.atFinish = AtFinish;
            Animations = Flow.AddPart<AnimatorManager>("Animator control");
            Animations.animator = runner.GetComponent<Engine.Animation.Animator>();
        }

        private readonly int[][] _stairs;
        private readonly bool _runItems;

        public TrackObjectKit Kit { get; } = new();
        public Transform Runner { get; }
        public FlowScene Flow { get; }
        public PlayerMovement Player { get; }
        public CoinStack_Jellified Stack { get; }
        public PlayerLoseCondition Lose { get; }
        public CollectablesManager Total { get; }
        public AnimatorManager Animations { get; }
        public FloatVariable Distance { get; } = new() { Name = "Distance travelled" };
        public IntVariable Coins { get; } = new() { Name = "Coins" };
        public IntVariable Climbed { get; } = new() { Name = "Stairs climbed" };
        public IntVariable CoinTotal { get; } = new() { Name = "Coin total" };
        public IntVariable AtFinish { get; } = new() { Name = "At finish" };
        public BoolVariable AnimatedDeath { get; } = new() { Name = "Animated death" };
        public List<string> Log => Flow.Log.Lines.ToList();

        /// <summary>Sideways offset of the player from the track's centre line (the track runs along +Z at x = 0).</summary>
        public float Side => Player.Transform.Position.X;

        /// <summary>
        /// A straight level: a bundle of +5 on the left at 10 m, at 20 m a two-slot gate (x2 on the left, -50% on the
        /// right), at 32 m a block across the road three coins high (those three only with run items), the
        /// finish line at 50 m and stairs after it with the given multipliers.
        /// </summary>
        private GameObject Level(string name, int[] multipliers)
        {
            var root = GameObject.CreateTemplate(name);
            var level = root.AddComponent<Level>();
            var track = GameObject.CreateTemplate("Track");
            track.Transform.SetParent(root.Transform, false);
            var path = track.AddComponent<SmoothPath>();
            path.waypoints = new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0, 0, 100)) };
            level.path = path;

            void Put(GameObject item, float distance, float offset = 0f)
            {
                LevelTemplateBuilder.Place(item.Transform, path, distance, offset);
                item.Transform.SetParent(root.Transform, true);
            }

            if (_runItems)
            {
                Put(Kit.CoinPickup(5), 10f, offset: -1.05f);
                Put(Kit.Gate(GatesManager.Slots.Two,
                    Kit.GatePanel(MathOperation.Multiply, factor: 2f),
                    Kit.GatePanel(MathOperation.Multiply, factor: 0.5f)), 20f);
                Put(Kit.Obstacle(new Vector3(4f, 0.3f, 0.4f), name: "Low wall"), 32f);
            }
            var finish = Kit.FinishLine();
            finish.GetComponent<Finish>()!.distanceAlongPath = FinishAt;
            Put(finish, FinishAt);
            Put(Kit.Stairs(multipliers.ToList()), FinishAt + 2f);
            return root;
        }

        public void Dispose() => Flow.Dispose();
    }

    [Fact]
    public void A_level_played_with_steering_climbs_the_stairs_completes_and_stores_the_total_plus_the_score_as_it_completes()
    {
        using var game = new Game(storedTotal: 40);
        game.Flow.Start();
        game.Flow.Host.Step();
        Assert.Equal(40, game.Total.Total);
        Assert.Equal(10, game.Coins.Value);

        game.Flow.TapToStart();
        Assert.Equal(GameState.Gameplay, game.Flow.State);

        // Steer onto the left slot of the gate, then ride on.
        var drag = new DragScript(game.Flow.Host);
        drag.Until(-2f, () => game.Side < -1.1f);
        Assert.True(game.Flow.Host.RunUntil(() => game.Distance.Value > 25f, 10f), "the player should pass the gate");
        Assert.Equal(30, game.Coins.Value); // (10 + 5) x 2

        Assert.True(game.Flow.Host.RunUntil(() => game.Flow.State == GameState.FinishGameplay, 10f), "the player should cross the finish line");
        Assert.Equal(27, game.AtFinish.Value); // the wall took three coins
        Assert.True(game.Flow.Host.RunUntil(() => game.Flow.State == GameState.LevelComplete, 10f), "the stair climb should end the level");

        // 27 coins climb six steps of four coins each; the seventh takes the last three.
        Assert.Equal(6, game.Climbed.Value);
        Assert.Equal(6, game.Total.multiplier);
        Assert.Equal(162, game.Total.totalOnLevel);
        Assert.Contains("Stairs climbed: 6. Total score: 27 (at finish) x 6 (multiplier) = 162", game.Log);
        Assert.False(game.AnimatedDeath.Value, "the stack emptied on a step: the rider hops back");
        Assert.True(game.Animations.animator!.GetBool("victory"));
        Assert.Equal(40 + 162, Settings.GetInt("CollectablesCount")); // stored as the level completed, before any button

        game.Flow.Host.Step(30);
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        game.Flow.Host.Step();
        Assert.Equal(40 + 162, Settings.GetInt("CollectablesCount"));
        Assert.Equal("Level 2", game.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(GameState.MainMenu, game.Flow.State);
        Assert.Equal(0, game.Stack.FallingCoinCount);

        game.Flow.Host.Step();
        Assert.Equal(10, game.Coins.Value);
        Assert.Equal(202, game.Total.Total);
    }

    [Fact]
    public void A_hard_swerve_into_a_gate_pair_gives_the_panel_the_runner_on_top_goes_through_not_the_one_the_base_reaches()
    {
        // A tall column (50 coins, 4.5 m) leans hard when the player swerves: its top, where the runner rides,
        // trails the base by most of a metre.
        // The swerve starts 1.3 m before the gate at 12 pixels a frame (7 m/s across the road).
        const float SwerveAt = 18.7f, SwervePixels = 12f;
        using var game = new Game(storedTotal: 0, initialCoins: 50);
        game.Flow.Start();
        game.Flow.Host.Step();
        game.Flow.TapToStart();
        var drag = new DragScript(game.Flow.Host);
        drag.Until(-2f, () => game.Side < -1.1f);
        Assert.True(game.Flow.Host.RunUntil(() => game.Distance.Value > SwerveAt, 10f), "the player should run up to the gate");
        Assert.Equal(55, game.Coins.Value);

        var taken = new List<(int Before, int After, float Base, float Top)>();
        void OnOperation(int before, int after, Operation operation, bool isMultiplier)
        {
            if (isMultiplier) taken.Add((before, after, game.Side, game.Stack.TopmostCoin!.Position.X));
        }
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperation);
        try
        {
            // From the left panel (x2) hard across into the right one (-50%).
            drag.Until(SwervePixels, () => game.Side > 1.2f);
            Assert.True(game.Flow.Host.RunUntil(() => game.Distance.Value > 25f, 10f), "the player should pass the gate");
        }
        finally
        {
            CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperation);
        }

        var gate = Assert.Single(taken);
        Assert.True(gate.Base > 0.1f, $"the base should be in the right panel when the gate is reached, not at {gate.Base:0.00} m");
        Assert.True(gate.Top < -0.1f, $"the top should still lean over the left panel, not be at {gate.Top:0.00} m");
        Assert.Equal(110, gate.After); // x2 on the left, where the runner went through, not -50% where the base went
        Assert.Equal(110, game.Coins.Value);
    }

    [Fact]
    public void A_straight_run_down_the_middle_with_no_steering_goes_through_one_panel_of_the_pair()
    {
        using var game = new Game(storedTotal: 0);
        var taken = new List<Operation>();
        void OnOperation(int before, int after, Operation operation, bool isMultiplier)
        {
            if (isMultiplier) taken.Add(operation);
        }
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperation);
        try
        {
            game.Flow.Start();
            game.Flow.Host.Step();
            game.Flow.TapToStart();
            Assert.True(game.Flow.Host.RunUntil(() => game.Distance.Value > 25f, 10f), "the player should pass the gate");
        }
        finally
        {
            CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperation);
        }

        // The column on the divider chose nothing: it takes the dearer panel, -50% rather than x2.
        Assert.Equal(0f, game.Side, 3);
        Assert.Equal(0.5f, Assert.Single(taken).toMultiplyBy);
        Assert.Equal(5, game.Coins.Value);
    }

    [Fact]
    public void The_autopilots_survey_gives_the_panels_of_a_pair_bands_that_meet_at_the_divider()
    {
        using var game = new Game(storedTotal: 0);
        game.Flow.Start();
        game.Flow.Host.Step();
        var survey = new Content.Autopilot.TrackSurvey();
        survey.Read(game.Flow.LevelManager.CurrentLevelObject!.GetComponent<Level>()!);

        var panels = survey.Items.Where(i => !i.IsObstacle && i.Type == MathOperation.Multiply).OrderBy(i => i.SideMin).ToList();
        Assert.Equal(2, panels.Count);
        Assert.Equal(2f, panels[0].Factor);
        Assert.Equal(panels[0].SideMax, panels[1].SideMin, 3);
        Assert.Equal(0f, panels[0].SideMax, 2);
        // Each band reaches the road's edge: no lane across the road takes nothing.
        Assert.True(panels[0].SideMin <= -game.Player.roadHalfWidth + 0.1f && panels[1].SideMax >= game.Player.roadHalfWidth - 0.1f,
            $"the pair's bands run from {panels[0].SideMin:0.00} to {panels[1].SideMax:0.00} m");
    }

    [Fact]
    public void Taking_the_bad_slot_and_hitting_the_wall_with_too_few_coins_fails_the_level_by_ragdoll_and_keeps_the_total()
    {
        using var game = new Game(storedTotal: 40);
        game.Stack.initialActiveCount = 2;
        game.Flow.Start();
        game.Flow.Host.Step();
        game.Flow.TapToStart();
        var drag = new DragScript(game.Flow.Host);
        drag.Until(2f, () => game.Side > 1.1f);

        Assert.True(game.Flow.Host.RunUntil(() => game.Flow.State == GameState.LevelFailed, 10f), "the wall should end the run");
        Assert.Equal(0, game.Coins.Value);
        Assert.Contains("<color=blue>Level failed</color>", game.Log);
        Assert.False(game.AnimatedDeath.Value);
        Assert.True(game.Lose.playerDeath.ragdollManager!.ragdollEnabled);
        Assert.Equal(1, game.Stack.FallingCoinCount); // the bundle missed, 2 x 0.5 is 1, and the wall took it

        LevelFailedUI.RaiseRetryButtonClicked();
        game.Flow.Host.Step(2);
        Assert.False(game.Lose.playerDeath.ragdollManager!.ragdollEnabled);
        Assert.Equal(40, Settings.GetInt("CollectablesCount"));
        Assert.Equal(0, game.Stack.FallingCoinCount);
    }

    [Fact]
    public void Climbing_every_step_with_one_coin_to_spare_reaches_the_top_completes_the_level_once_and_the_hop_ends_at_the_next_load()
    {
        // Three steps of four coins each: thirteen coins leave one on the last step.
        using var game = new Game(storedTotal: 0, initialCoins: 13, stairs: new[] { new[] { 2, 3, 4 }, new[] { 1 } }, runItems: false);
        int deaths = 0;
        PlayerLoseCondition.PlayerDiedEvent.Add(() => deaths++);
        game.Flow.Start();
        game.Flow.Host.Step();
        game.Flow.TapToStart();

        Assert.True(game.Flow.Host.RunUntil(() => game.Flow.State == GameState.LevelComplete, 20f), "reaching the top of the stairs should complete the level");
        Assert.Equal(3, game.Climbed.Value);
        Assert.Equal(4, game.Total.multiplier);
        Assert.Equal(13 * 4, game.Total.totalOnLevel);
        Assert.Equal(1, deaths);
        Assert.Equal(1, game.Log.Count(line => line == "<color=magenta>STACK EMPTY</color>")); // the top shatters the coin left
        Assert.True(game.Animations.animator!.GetBool("victory"));
        Assert.Equal(0, game.Stack.CurrentlyActive);
        var top = game.Runner.Position;

        // The next level loads while the rider is still in the air: the hop must not carry on into it.
        LevelCompleteUI.RaiseNextLevelButtonClicked();
        game.Flow.Host.Step(30);
        Assert.Equal("Level 2", game.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.True(game.Runner.Position.Z < top.Z - 40f, $"the rider should start the new level at its start, is at {game.Runner.Position}");
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Two_levels_in_a_row_are_scored_with_their_own_stairs_and_a_finish_with_no_step_climbed_scores_the_coins_alone()
    {
        using var game = new Game(storedTotal: 0, initialCoins: 13, stairs: new[] { new[] { 2, 3, 4 }, new[] { 10, 20 } }, runItems: false);
        game.Flow.Start();
        game.Flow.Host.Step();
        int Play()
        {
            game.Flow.TapToStart();
            Assert.True(game.Flow.Host.RunUntil(() => game.Flow.State == GameState.LevelComplete, 20f), "the level should complete");
            int score = game.Total.totalOnLevel;
            LevelCompleteUI.RaiseNextLevelButtonClicked();
            game.Flow.Host.Step(2);
            return score;
        }

        Assert.Equal(13 * 4, Play()); // level 1: three steps, the third multiplies by 4
        Assert.Equal(new[] { 10, 20 }, game.Total.levelMultipliers);
        Assert.Equal(13 * 20, Play()); // level 2: two steps, the second multiplies by 20
        Assert.Equal(13 * 4 + 13 * 20, Settings.GetInt("CollectablesCount"));

        // Level 1 again with three coins: the first step takes them all, so no step counts.
        game.Stack.initialActiveCount = 3;
        LevelFailedUI.RaiseRetryButtonClicked();
        game.Flow.Host.Step(2);
        Assert.Equal(3, game.Coins.Value);
        Assert.Equal(3, Play());
        Assert.Equal(0, game.Climbed.Value);
        Assert.Equal(1, game.Total.multiplier);
    }

    /// <summary>A held drag moved a few pixels per frame until a condition holds, then released.</summary>
    private sealed class DragScript(Engine.Hosting.HeadlessHost host)
    {
        public void Until(float pixelsPerFrame, Func<bool> done)
        {
            var at = new Vector2(270, 300);
            host.Input.Press(at);
            host.Step();
            for (int i = 0; i < 600 && !done(); i++)
            {
                at.X += pixelsPerFrame;
                host.Input.Move(at);
                host.Step();
            }
            host.Input.Release();
            host.Step();
            Assert.True(done(), "the drag ran out of time");
        }
    }
}
