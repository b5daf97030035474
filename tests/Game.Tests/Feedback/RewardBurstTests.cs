using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

public sealed class RewardBurstTests : IDisposable
{
    private readonly UIEffectsScene _scene = new();
    private readonly CollectablesUIEffect _burst;
    private readonly List<string> _reports = new();
    private readonly GameObject _coinTemplate = UIEffectsScene.MakeImageTemplate("Reward coin");

    public RewardBurstTests()
    {
        var origin = RectTransform.Create("Burst origin", _scene.Canvas.RectTransform);
        origin.SetAnchors(new Vector2(0.5f, 0.5f));
        _burst = origin.GameObject.AddComponent<CollectablesUIEffect>();
        _burst.template = _coinTemplate;
        _burst.originAnchor = origin;
        _burst.destinationAnchor = _scene.Counter;
        _burst.offset = 0f;
        _burst.random = () => 0.5f;

        var completed = new ParameterlessGameEvent { Name = "Reward done" };
        var listening = new GameObject("Reward listener");
        listening.SetActive(false);
        var listener = listening.AddComponent<ParameterlessGameEventListener>();
        listener.Event = completed;
        listener.Response.AddListener(() => _reports.Add("event asset"));
        listening.SetActive(true);
        _burst.effectCompleteEvent = completed;
        _burst.OnCompleteCallback.AddListener(() => _reports.Add("callback list"));
        _burst.EffectCompleteEvent += () => _reports.Add("event");
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private int CoinsOut => _scene.Pools.PoolOf(_coinTemplate).LockedCount;

    [Fact]
    public void TenCoinsWithNoJitter_BurstOntoAFlatRing_At36DegreeSteps_ClockwiseFromStraightUp()
    {
        _burst.DoEffect();

        Assert.Equal(10, _burst.destinations.Count);
        for (int i = 0; i < 10; i++)
        {
            float angle = i * 36f * MathF.PI / 180f;
            var expected = new Vector2(200f * MathF.Sin(angle), 100f * MathF.Cos(angle));
            Assert.True(Vector2.Distance(expected, _burst.destinations[i]) < 1e-3f, $"coin {i}: {_burst.destinations[i]} instead of {expected}");
        }
        Assert.True(_burst.destinations[1].X > 0f, "the second coin lies to the right of the first: clockwise");
        Assert.All(_burst.instances, c => Assert.Equal(Vector3.Zero, c.LocalPosition));

        _scene.Host.RunFor(0.27f);
        for (int i = 0; i < 10; i++)
        {
            var p = _burst.instances[i].LocalPosition;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), _burst.destinations[i]) < 12f, $"coin {i} is on its burst point at the end of the burst");
        }
    }

    [Fact]
    public void TheDestination_IsTheCounterCentre_InTheOriginsSpace()
    {
        _burst.DoEffect();
        Assert.Equal(new Vector2(0f, 700f), _burst.destination);
    }

    [Fact]
    public void WithOneSpeed_EveryCoinArrivesTogether_AndCompletionComesInTheSameStep_WithoutTouchingTheCounter()
    {
        _burst.maxSpeedMultiplier = 1f;
        _burst.random = new Random(3).NextSingle;
        _scene.Counter.Transform.LocalScale = new Vector3(0.9f);
        var outByFrame = new List<int>();
        var reportsByFrame = new List<int>();

        _burst.DoEffect();
        for (int frame = 0; frame < 130; frame++)
        {
            _scene.Host.Step();
            outByFrame.Add(CoinsOut);
            reportsByFrame.Add(_reports.Count);
        }

        int lastOut = outByFrame.FindLastIndex(n => n == 10);
        Assert.Equal(0, outByFrame[lastOut + 1]);
        Assert.Equal(0, reportsByFrame[lastOut]);
        Assert.Equal(3, reportsByFrame[lastOut + 1]);
        Assert.Equal((0.28f + 0.8f) / 0.01f, lastOut + 1, 2f);
        Assert.Equal(new Vector3(0.9f), _scene.Counter.Transform.LocalScale);
    }

    [Fact]
    public void FasterCoins_ArriveSooner_AndAllAreBackByTheEndOfTheFlight()
    {
        float[] r = { 0f, 1f };
        int next = 0;
        _burst.count = 2;
        _burst.random = () => r[next++];
        _burst.DoEffect();
        var slow = _burst.instances[0].GameObject;
        var fast = _burst.instances[1].GameObject;

        _scene.Host.RunFor(0.28f + 0.45f);
        Assert.False(fast.ActiveSelf, "the coin with r = 1 flies twice as fast and has arrived");
        Assert.True(slow.ActiveSelf);
        _scene.Host.RunFor(0.4f);
        Assert.Equal(0, CoinsOut);
    }

    [Fact]
    public void WithNoCoins_ThePhasesStillElapse_ThePulsePlays_AndCompletionIsReportedInOrder()
    {
        _burst.count = 0;
        _burst.doDestinationPulse = true;
        _burst.pulseDuration = 0.3f;
        _burst.pulseCurve = AnimationCurve.Constant(0f, 1f, 1.4f);
        bool callerTold = false;
        float largest = 0f;

        _burst.DoEffect(() =>
        {
            callerTold = true;
            _reports.Add("caller");
        });
        for (int frame = 0; frame < 160 && !callerTold; frame++)
        {
            _scene.Host.Step();
            largest = MathF.Max(largest, _scene.Counter.Transform.LocalScale.X);
            if (frame < 100) Assert.Empty(_reports);
        }

        Assert.Empty(_burst.instances);
        Assert.Equal(1.4f, largest, 3);
        Assert.Equal(Vector3.One, _scene.Counter.Transform.LocalScale);
        Assert.Equal(new[] { "callback list", "event", "event asset", "caller" }, _reports);
    }

    [Fact]
    public void ANewRunWhileOneIsPlaying_GivesTheOldCoinsBack_AndReportsOnce()
    {
        _burst.DoEffect();
        _scene.Host.RunFor(0.5f);
        _burst.DoEffect();
        Assert.Equal(10, CoinsOut);

        _scene.Host.RunFor(2f);
        Assert.Equal(0, CoinsOut);
        Assert.Equal(3, _reports.Count);
    }

    [Fact]
    public void The_burst_s_coins_are_made_as_it_starts_and_its_first_run_takes_those()
    {
        Assert.True(_scene.Pools.PoolOf(_coinTemplate).AvailableCount == _burst.count, $"{_burst.count} coins parked as the burst starts: {_scene.Pools.PoolOf(_coinTemplate).AvailableCount}");
        _burst.DoEffect();
        Assert.Equal(_burst.count, CoinsOut);
        Assert.True(_scene.Pools.PoolOf(_coinTemplate).AvailableCount == 0, "the run took the parked coins and cloned none");
    }
}
