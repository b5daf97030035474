using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

public sealed class CoinFlightTests : IDisposable
{
    private readonly UIEffectsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(4, 0)]
    [InlineData(23, 4)]
    [InlineData(-7, 0)]
    public void ABonusWall_LogsTheCount_AndLaunchesOneIconPerFiveCollectables_0_05sApart(int collectables, int icons)
    {
        var launches = new List<float>();
        int before = 0;
        _scene.Destination.BonusWall_CollectablesCollectedEvent(_scene.WorldPointBelowCounter(1500f), collectables);
        float t = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            // Icons stay out for 0.8 s, so every new one shows as one more out.
            int now = _scene.IconsOut;
            for (int k = before; k < now; k++) launches.Add(t);
            before = now;
            _scene.Host.Step();
            t += 0.01f;
        }

        Assert.Equal(1, _scene.Log.Count($"Collectables collected: {collectables} (divided: {collectables / 5})"));
        Assert.Equal(icons, launches.Count);
        Assert.Equal(0f, launches.FirstOrDefault());
        for (int i = 1; i < launches.Count; i++)
            Assert.InRange(launches[i] - launches[i - 1], 0.045f, 0.065f);
    }

    [Theory]
    [InlineData(10, 30, true, true, 4)]
    [InlineData(10, 500, true, true, CollectablesFlightSource.MaxGateBurst)]
    [InlineData(10, 12, true, true, 1)]
    [InlineData(30, 10, true, true, 0)]
    [InlineData(10, 30, false, true, 0)]
    [InlineData(10, 30, true, false, 0)]
    public void AGateThatGrowsTheColumn_BurstsIconsToTheCounter_UnlessBurstsAreOff(int before, int after, bool isMultiplier, bool bursts, int icons)
    {
        var source = _scene.Counter.GameObject.AddComponent<CollectablesFlightSource>();
        source.gateBursts = bursts;
        _scene.Host.Step();
        var gate = new GameObject("Gate").AddComponent<Collectable>();
        gate.Transform.Position = _scene.WorldPointBelowCounter(3000f);

        CoinStack_Jellified.OperationPerformedEvent.Raise(before, after, gate, isMultiplier);
        int most = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            _scene.Host.Step();
            most = Math.Max(most, _scene.IconsOut);
        }

        Assert.True(icons == most, $"{before} to {after} coins (gate {isMultiplier}, bursts {bursts}): {most} icons out, expected {icons}");
    }

    [Fact]
    public void AGoodGatesBurst_AllocatesNothing_OnceThePoolHasItsIcons()
    {
        // The burst's count is a debug line, made only when a log takes debug lines; a player's game has none.
        _scene.Log.Dispose();
        _scene.Counter.GameObject.AddComponent<CollectablesFlightSource>();
        _scene.Host.Step();
        var gate = new GameObject("Gate").AddComponent<Collectable>();
        gate.Transform.Position = _scene.WorldPointBelowCounter(1000f);
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            CoinStack_Jellified.OperationPerformedEvent.Raise(10, 30, gate, true);
            _scene.Host.Step(120);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first rounds fill the pool with the burst's icons; from then on a burst costs nothing.
            if (round == 2) Assert.True(allocated == 0, $"a good gate's burst of four icons allocated {allocated} bytes");
        }
    }

    [Fact]
    public void TheIconsAreMadeAsTheCounterStarts_SoEvenTheFirstBurstAndFlightsAllocateNothing()
    {
        _scene.Log.Dispose();
        _scene.Counter.GameObject.AddComponent<CollectablesFlightSource>();
        _scene.Host.Step();
        Assert.True(_scene.Pools.PoolOf(_scene.IconTemplate).AvailableCount == CollectablesScreenspaceDestination.IconsMadeAhead,
            $"the counter's start parks {CollectablesScreenspaceDestination.IconsMadeAhead} icons: {_scene.Pools.PoolOf(_scene.IconTemplate).AvailableCount}");
        var gate = new GameObject("Gate").AddComponent<Collectable>();
        gate.Transform.Position = _scene.WorldPointBelowCounter(1000f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        CoinStack_Jellified.OperationPerformedEvent.Raise(10, 500, gate, true);
        _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(600f), 1);
        _scene.Host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"the first burst of {CollectablesFlightSource.MaxGateBurst} icons and a pick-up's allocated {allocated} bytes");
        Assert.Equal(CollectablesScreenspaceDestination.IconsMadeAhead, _scene.Pools.PoolOf(_scene.IconTemplate).AvailableCount);
    }

    [Fact]
    public void ASwitchedOffCounter_HasItsIconsMadeAsALevelLoads_ParkedUnderIt()
    {
        var hud = new GameObject("Hud");
        hud.SetActive(false);
        var counter = RectTransform.Create("Hidden counter", _scene.Canvas.RectTransform);
        counter.Transform.SetParent(hud.Transform);
        var flights = counter.GameObject.AddComponent<CollectablesScreenspaceDestination>();
        flights.template = UIEffectsScene.MakeImageTemplate("Hidden coin icon");

        Game.Core.LevelManagerBase.LevelLoadedEvent.Raise(new GameObject("Level").AddComponent<Game.Core.Level>());

        Assert.Equal(CollectablesScreenspaceDestination.IconsMadeAhead, _scene.Pools.PoolOf(flights.template).AvailableCount);
        Assert.Equal(CollectablesScreenspaceDestination.IconsMadeAhead, counter.Transform.ChildCount);
        Assert.False(hud.ActiveSelf, "the counter's screen stays switched off");
        hud.SetActive(true);
        _scene.Host.Step();
        Assert.True(_scene.Pools.PoolOf(flights.template).AvailableCount == CollectablesScreenspaceDestination.IconsMadeAhead, "starting later makes no more");
    }

    [Fact]
    public void Flights_AndTheCountersPulse_AllocateNothing_OnceThePoolHasItsIcons()
    {
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(1000f), 1);
            _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(600f), 1);
            _scene.Host.Step(120);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round fills the pool with its two icons; from then on a collection costs nothing.
            if (round == 1) Assert.True(allocated == 0, $"two flights and a pulse allocated {allocated} bytes");
        }
        Assert.False(_scene.Destination.pulseRoutineRunning, "the pulse is over");
    }

    [Fact]
    public void AnIcon1000PixelsAway_FliesHalfASecond_AndGoesBackToThePoolAt0_55s()
    {
        _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(1000f), 1);
        var icon = _scene.Destination.Transform.GetChild(0);
        Assert.Equal(_scene.CounterCentre.Y - 1000f, icon.Position.Y, 2);

        float? arrived = null;
        float? returned = null;
        for (int frame = 1; frame <= 70; frame++)
        {
            _scene.Host.Step();
            float t = frame * 0.01f;
            if (arrived is null && _scene.Destination.pulseRoutineRunning) arrived = t;
            if (returned is null && !icon.GameObject.ActiveSelf) returned = t;
        }

        Assert.Equal(0.5f, arrived!.Value, 0.011f);
        Assert.Equal(0.55f, returned!.Value, 0.011f);
        Assert.True(Vector2.Distance(new Vector2(icon.Position.X, icon.Position.Y), _scene.CounterCentre) < 25f,
            "the icon stays just short of the centre until the pool takes it back");
        Assert.Equal(0f, icon.Position.Z);
    }

    [Fact]
    public void TwoArrivals0_1sApart_PulseTheCounterOnce()
    {
        _scene.Destination.pulseDuration = 0.5f;
        _scene.Destination.pulsateCurve = AnimationCurve.EaseInOut(0f, 1.3f, 1f, 1f);
        _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(400f), 1);
        _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(600f), 1);

        int pulses = 0;
        bool was = false;
        float largest = 1f;
        for (int frame = 0; frame < 120; frame++)
        {
            _scene.Host.Step();
            bool running = _scene.Destination.pulseRoutineRunning;
            if (running && !was) pulses++;
            was = running;
            largest = MathF.Max(largest, _scene.Destination.Transform.LocalScale.X);
        }

        Assert.Equal(1, pulses);
        Assert.True(largest > 1.2f, "the counter pulsed along its curve");
        Assert.Equal(Vector3.One, _scene.Destination.Transform.LocalScale);
    }

    [Fact]
    public void APulseCutShortBySwitchingTheCounterOff_DoesNotStopLaterPulses()
    {
        _scene.Destination.pulsateCurve = AnimationCurve.Constant(0f, 1f, 1.5f);
        _scene.Destination.OnTravelComplete();
        _scene.Host.Step();
        _scene.Counter.GameObject.SetActive(false);
        _scene.Counter.GameObject.SetActive(true);

        Assert.False(_scene.Destination.pulseRoutineRunning);
        Assert.Equal(Vector3.One, _scene.Destination.Transform.LocalScale);
        _scene.Destination.OnTravelComplete();
        Assert.True(_scene.Destination.pulseRoutineRunning);
    }

    [Fact]
    public void AnInactiveCounter_IgnoresASingleCoin()
    {
        _scene.Canvas.GameObject.SetActive(false);
        _scene.Destination.Collectable_CollectedEvent(_scene.WorldPointBelowCounter(500f), 1);
        Assert.Equal(0, _scene.IconsOut);
    }

    [Fact]
    public void PickUpsThatAddCoins_SendAnIconFromWhereTheyLay_AndOthersSendNone()
    {
        _scene.Destination.GameObject.AddComponent<CollectablesFlightSource>();
        _scene.Host.Step();
        Collectable MakePickUp(int toAdd)
        {
            var pickUp = new GameObject("Pick-up").AddComponent<Collectable>();
            pickUp.toAdd = toAdd;
            pickUp.Transform.Position = _scene.WorldPointBelowCounter(800f);
            return pickUp;
        }

        MakePickUp(-3).OnCollected();
        Assert.Equal(0, _scene.IconsOut);
        MakePickUp(1).OnCollected();
        Assert.Equal(1, _scene.IconsOut);
        Assert.Equal(_scene.CounterCentre.Y - 800f, _scene.Destination.Transform.GetChild(0).Position.Y, 2);
    }
}
