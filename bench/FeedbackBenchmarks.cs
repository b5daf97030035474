/*
 * Builds a canvas with three effects on it, starts them all in Setup, and then times plain host
 * steps while they are still under way. The order matters: pools and managers exist first, one
 * step runs, and only then are the effects requested. The flying icons and the burst both head for
 * the same counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using Camera = CoinTower.Engine.Rendering.Camera;

namespace CoinTower.Bench;

/// <summary>
/// The UI effects' share of a steady frame: 20 pooled text bubbles floating (moving, fading, scaling), 10
/// coin icons flying to the counter with its pulse, and a reward burst of 10 coins in flight, all stretched
/// so they stay on screen for the whole measurement. Expect no allocation.
/// </summary>
[MemoryDiagnoser]
public class FeedbackBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        new GameObject("Main camera").AddComponent<Camera>().IsMainCamera = true;
        new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        var canvas = Canvas.Create();

        var bubblesObject = new GameObject("Bubbles");
        bubblesObject.AddComponent<TextBubblesPoolManager>();
        var bubbles = bubblesObject.AddComponent<TextBubblesManager>();
        bubbles.container = RectTransform.Create("Container", canvas.RectTransform);
        var bubble = Template("Bubble").AddComponent<TextBubble>();
        bubble.GameObject.AddComponent<Label>().Text = "+10";
        // A duration this long keeps the bubbles from finishing and dropping out of the measured
        // work.
        bubble.duration = 1e6f;
        bubble.doOffset = bubble.doAlpha = bubble.doScale = true;
        bubble.moveOffset = new Vector2(0f, 200f);
        // The scale eases from 1 at time 0 to 1.5 at time 1.
        bubble.scaleCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 1.5f);

        var counter = RectTransform.Create("Counter", canvas.RectTransform);
        counter.SizeDelta = new Vector2(100f, 100f);
        var flights = counter.GameObject.AddComponent<CollectablesScreenspaceDestination>();
        flights.template = Template("Icon");
        // This is a speed, not a duration, so here a tiny value is what keeps the icons in flight.
        flights.moveSpeed = 1e-3f;
        flights.pulseDuration = 1e6f;

        var origin = RectTransform.Create("Burst", canvas.RectTransform);
        var burst = origin.GameObject.AddComponent<CollectablesUIEffect>();
        burst.template = Template("Coin");
        burst.originAnchor = origin;
        burst.destinationAnchor = counter;
        // With no time in the first phase, the burst spends its whole length in the second, which
        // is the one stretched.
        burst.durationA = 0f;
        burst.durationB = 1e6f;
        burst.effectCompleteEvent = new CoinTower.Game.Data.ParameterlessGameEvent();

        _host.Step();
        for (int i = 0; i < 20; i++) bubbles.RequestBubble_UI(bubble, new Vector3(i * 40f, 300f, 10f), "+10");
        for (int i = 0; i < 10; i++) flights.Collectable_CollectedEvent(new Vector3(i, -3f, 10f), 1);
        burst.DoEffect();
        // Thirty more frames keep the cost of starting the effects out of the measurement.
        _host.Step(30);
    }

    private static GameObject Template(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<RectTransform>();
        return template;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithBubblesFlightsAndABurst() => _host.Step();
}
