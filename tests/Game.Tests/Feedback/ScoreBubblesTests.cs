using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;
using CoinTower.Tests.Shared;

namespace CoinTower.Game.Tests.Feedback;

using Camera = CoinTower.Engine.Rendering.Camera;

public sealed class ScoreBubblesTests : IDisposable
{
    private readonly FlowScene _flow = new();
    private readonly RectTransform _container;

    public ScoreBubblesTests()
    {
        var camera = _flow.AddPart<Camera>("Main camera");
        camera.IsMainCamera = true;
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        var bubbles = _flow.AddPart<TextBubblesManager>("Bubbles");
        bubbles.GameObject.AddComponent<TextBubblesPoolManager>();
        _container = RectTransform.Create("Bubble container", Canvas.Create().RectTransform);
        bubbles.container = _container;

        var score = _flow.AddPart<ScoreBubbles>("Score bubbles");
        score.gateBubble = Bubble("Gate bubble");
        score.stairBubble = Bubble("Stair bubble");
        _flow.Start();

        var stairs = _flow.CurrentLevel.GameObject.AddComponent<StairsGenerator>();
        stairs.multipliers.AddRange(new[] { 1, 2, 3 });
        stairs.stairTemplate = GameObject.CreateTemplate("Step");
        stairs.Transform.Position = new Vector3(0f, 0f, 50f);
        stairs.Generate();
    }

    public void Dispose() => _flow.Dispose();

    private static TextBubble Bubble(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<RectTransform>();
        template.AddComponent<Label>();
        return template.AddComponent<TextBubble>();
    }

    private List<string> Shown()
    {
        var texts = new List<string>();
        for (int i = 0; i < _container.Transform.ChildCount; i++)
        {
            var child = _container.Transform.GetChild(i);
            if (child.GameObject.ActiveSelf) texts.Add(child.GameObject.GetComponent<Label>()!.Text);
        }
        return texts;
    }

    [Fact]
    public void AGatePassed_ShowsItsLabelAboveIt()
    {
        var gate = new GameObject("Gate").AddComponent<Multiplier>();
        gate.type = MathOperation.Multiply;
        gate.toMultiplyBy = 2f;
        gate.Transform.Position = new Vector3(1f, 0f, 20f);

        gate.OnCollected();

        Assert.Equal(new[] { "x2" }, Shown());
        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(1f, 2.2f, 20f));
        Assert.Equal(expected.Y, _container.Transform.GetChild(0).Position.Y, 2);
    }

    [Fact]
    public void TheClimbIsWorkedOutAsALevelLoads_SoEvenTheFirstClimbAllocatesNothing()
    {
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        _flow.Host.Step();
        LevelManagerBase.LevelLoadedEvent.Raise(_flow.CurrentLevel);
        var reached = new GameStateChange(GameState.Gameplay, GameState.FinishGameplay);
        // The fixture's own listener records every change: room for this one, so only the game's part is measured.
        _flow.Listener.Changes.EnsureCapacity(_flow.Listener.Changes.Count + 8);
        long bytes = SteadyAllocation.Bytes(() => GameStateManagerBase.GameStateChangedEvent.Raise(reached), rounds: 1);
        Assert.True(bytes == 0, $"the first climb's texts and places took {bytes} bytes");
        Assert.Empty(Shown());
    }

    [Fact]
    public void EachStairClimbedWithCoinsLeft_ReplacesTheLastStairBubble_AndAnEmptyingStepShowsNone()
    {
        _flow.DriveTo(GameState.FinishGameplay);
        FeedbackScene.RaiseObstacleCollision(9, 7);
        Assert.Equal(new[] { "x1" }, Shown());

        FeedbackScene.RaiseObstacleCollision(7, 5);
        Assert.True(Shown() is ["x2"], "the second step's bubble takes the first one's place: " + string.Join(", ", Shown()));

        FeedbackScene.RaiseObstacleCollision(5, 0);
        Assert.Equal(new[] { "x2" }, Shown());
    }

    [Theory]
    [InlineData(MathOperation.Multiply, 2f, "x2")]
    [InlineData(MathOperation.Add, -20f, "-20")]
    public void AGateBubbleShownAgainFromItsPool_AllocatesNothing(MathOperation type, float value, string text)
    {
        var gate = new GameObject("Gate").AddComponent<Multiplier>();
        gate.type = type;
        gate.toMultiplyBy = value;
        gate.toAdd = (int)value;
        // The first gates fill the pool; a gate passed once its last bubble has floated away reuses it.
        for (int i = 0; i < 3; i++)
        {
            gate.OnCollected();
            _flow.Host.Step(120);
        }
        long bytes = SteadyAllocation.Bytes(() =>
        {
            gate.OnCollected();
            _flow.Host.Step(120);
        });
        Assert.True(bytes == 0, $"a gate's bubble allocated {bytes} bytes");
        gate.OnCollected();
        Assert.Contains(text, Shown());
    }

    [Fact]
    public void AStairBubbleShownAgainFromItsPool_AllocatesNothing()
    {
        var stairs = _flow.CurrentLevel.GameObject.GetComponent<StairsGenerator>()!;
        stairs.multipliers.Clear();
        for (int i = 1; i <= 40; i++) stairs.multipliers.Add(i);
        stairs.Generate();
        _flow.DriveTo(GameState.FinishGameplay);
        int coins = 100;
        // The first steps fill the pool and the dictionaries; the next ones reuse them, floating up frame by frame.
        for (int i = 0; i < 4; i++)
        {
            FeedbackScene.RaiseObstacleCollision(coins, --coins);
            _flow.Host.Step();
        }
        long bytes = SteadyAllocation.Bytes(() =>
        {
            FeedbackScene.RaiseObstacleCollision(coins, --coins);
            _flow.Host.Step();
        });
        Assert.True(bytes == 0, $"a step's bubble and its frame allocated {bytes} bytes");
        Assert.True(Shown() is ["x7"], "the seventh step's bubble shows: " + string.Join(", ", Shown()));
    }

    [Fact]
    public void ReachingTheStairsAgain_WorksTheirTextsAndPlacesOutWithoutAllocating()
    {
        _flow.DriveTo(GameState.FinishGameplay);
        var reached = new GameStateChange(GameState.Gameplay, GameState.FinishGameplay);
        long bytes = SteadyAllocation.Bytes(() => GameStateManagerBase.GameStateChangedEvent.Raise(reached));
        Assert.True(bytes == 0, $"the climb's texts and places took {bytes} bytes the second time");

        FeedbackScene.RaiseObstacleCollision(9, 7);
        FeedbackScene.RaiseObstacleCollision(7, 5);
        Assert.True(Shown() is ["x2"], "the second step's text: " + string.Join(", ", Shown()));
        var second = _flow.CurrentLevel.GameObject.GetComponent<StairsGenerator>()!.Transform.Find("Stairs/Step 2")!;
        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(second.Position.X, 2.2f + second.Parent!.Parent!.Position.Y + _flow.CurrentLevel.GameObject.GetComponent<StairsGenerator>()!.TopOf(1), second.Position.Z));
        Assert.Equal(expected.Y, _container.Transform.GetChild(_container.Transform.ChildCount - 1).Position.Y, 2);
    }

    // Three steps: x1, x2, x3.
    [Theory]
    [InlineData(new[] { 9, 7, 1 }, "x2")] // a knock-off leaving one coin still climbs a step
    [InlineData(new[] { 9, 7, 5, 3, 2, 1 }, "x3")] // past the last step nothing new shows, and nothing breaks
    [InlineData(new[] { 9, 7, 0 }, "x1")] // the emptying knock-off climbs nothing
    public void EachKnockOffOnTheStairs_ShowsTheNextStep_UpToTheLast(int[] counts, string last)
    {
        _flow.DriveTo(GameState.FinishGameplay);
        for (int i = 1; i < counts.Length; i++) FeedbackScene.RaiseObstacleCollision(counts[i - 1], counts[i]);
        Assert.True(Shown() is [var shown] && shown == last, $"after {string.Join(", ", counts)}: {string.Join(", ", Shown())}");
    }

    [Fact]
    public void AnotherStateChangeDuringTheClimb_KeepsItsPlace_AndASwitchedOffPartShowsNothing()
    {
        _flow.DriveTo(GameState.FinishGameplay);
        FeedbackScene.RaiseObstacleCollision(9, 7);
        GameStateManagerBase.GameStateChangedEvent.Raise(new GameStateChange(GameState.FinishGameplay, GameState.Settings));
        FeedbackScene.RaiseObstacleCollision(7, 5);
        Assert.True(Shown() is ["x2"], "the climb goes on at its second step: " + string.Join(", ", Shown()));

        _flow.Root.GetComponentInChildren<ScoreBubbles>()!.GameObject.SetActive(false);
        FeedbackScene.RaiseObstacleCollision(5, 3);
        var gate = new GameObject("Gate").AddComponent<Multiplier>();
        gate.type = MathOperation.Add;
        gate.toAdd = 5;
        gate.OnCollected();
        Assert.True(Shown() is ["x2"], "switched off, it hears neither steps nor gates: " + string.Join(", ", Shown()));
    }

    [Fact]
    public void ALevelWithoutStairs_OrWithMoreStepsThanWereBuilt_PlacesTheBubblesOverTheStairsThemselves()
    {
        var stairs = _flow.CurrentLevel.GameObject.GetComponent<StairsGenerator>()!;
        // A fourth multiplier with no step built for it: its bubble stands over the stairs' own place.
        stairs.multipliers.Add(4);
        _flow.DriveTo(GameState.FinishGameplay);
        for (int coins = 9; coins > 5; coins--) FeedbackScene.RaiseObstacleCollision(coins, coins - 1);
        Assert.True(Shown() is ["x4"], "the fourth step's text: " + string.Join(", ", Shown()));
        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(0f, 2.2f + stairs.TopOf(3), 50f));
        Assert.Equal(expected.Y, _container.Transform.GetChild(_container.Transform.ChildCount - 1).Position.Y, 2);

        RemoveStairs(stairs);
        GameStateManagerBase.GameStateChangedEvent.Raise(new GameStateChange(GameState.Gameplay, GameState.FinishGameplay));
        FeedbackScene.RaiseObstacleCollision(5, 4);
        Assert.True(Shown() is ["x4"], "with no stairs no step shows: " + string.Join(", ", Shown()));
    }

    private static void RemoveStairs(StairsGenerator stairs) => stairs.GameObject.Scene!.DestroyImmediate(stairs);

    [Fact]
    public void KnockOffsDuringTheRun_ShowNothing()
    {
        _flow.DriveTo(GameState.Gameplay);
        FeedbackScene.RaiseObstacleCollision(9, 7);
        Assert.Empty(Shown());
    }
}
