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
        public Game(int storedTotal)
        {
            Flow = new FlowScene(levelCount: 2);
            Settings.SetInt("CollectablesCount", storedTotal);
            Kit.Layers.Configure();
            ResourceStore.Register("Levels/Level 1", Level("Level 1"));
            ResourceStore.Register("Levels/Level 2", Level("Level 2"));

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
            Stack = Kit.AddCoinStack(Player.GameObject, runner.Transform, Coins, initialCoins: 10);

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

        public TrackObjectKit Kit { get; } = new();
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
        /// right), at 32 m a block across the road three coins high, the finish line at 50 m and ten stairs
        /// after it multiplying by 1 … 10.
        /// </summary>
        private GameObject Level(string name)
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

            Put(Kit.CoinPickup(5), 10f, offset: -1.05f);
            Put(Kit.Gate(GatesManager.Slots.Two,
                Kit.GatePanel(MathOperation.Multiply, factor: 2f),
                Kit.GatePanel(MathOperation.Multiply, factor: 0.5f)), 20f);
            Put(Kit.Obstacle(new Vector3(4f, 0.3f, 0.4f), name: "Low wall"), 32f);
            var finish = Kit.FinishLine();
            finish.GetComponent<Finish>()!.distanceAlongPath = FinishAt;
            Put(finish, FinishAt);
            Put(Kit.Stairs(Enumerable.Range(1, 10).ToList()), FinishAt + 2f);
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
