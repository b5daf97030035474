using System.Collections;
using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.UI;

using Camera = CoinTower.Engine.Rendering.Camera;

/// <summary>
/// Sits on a coin counter of a screen-space canvas (whose world coordinates are screen pixels) and makes
/// collected coins visibly travel to it: a coin icon from the shared pools appears at the screen point of
/// the world position where coins were collected and flies in a straight line to the counter's centre at
/// <see cref="moveSpeed"/> pixels per second, scaled along <see cref="scaleCurve"/>; each arrival pulses
/// the counter once (arrivals during a pulse are absorbed by it). The pool takes every icon back by itself
/// 0.05 s after its planned arrival. It subscribes to nothing: a caller reports collections
/// (<see cref="CollectablesFlightSource"/> for the track's pick-ups).
/// <para>
/// Flights, streams and the pulse are stepped in <c>Update</c> from lists made once, not as routines, so a
/// collection costs no allocation. They keep a routine's timing: the first step is taken when one starts, later
/// steps once a frame (not again in the frame it started), and switching the counter off ends them all.
/// </para>
/// </summary>
public class CollectablesScreenspaceDestination : Behaviour, IPoolUser
{
    /// <summary>The coin icon (a canvas image object) handed out by the object pools.</summary>
    public GameObject? template;

    /// <summary>Icons made ready in the pools when the counter starts, parked under it: more than fly at once (a gate's burst and the pick-ups around it).</summary>
    public const int IconsMadeAhead = 48;

    /// <summary>Flight speed on screen, pixels per second; must be positive.</summary>
    public float moveSpeed = 2000f;

    /// <summary>Icon scale factor over normalised flight time 0..1.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Length of one counter pulse, seconds.</summary>
    public float pulseDuration = 0.5f;

    /// <summary>Counter scale factor over normalised pulse time 0..1.</summary>
    public AnimationCurve pulsateCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>False (reduced motion) keeps the counter still when icons arrive; they still fly.</summary>
    public bool pulses = true;

    /// <summary>The own rectangle in local canvas units, refreshed for every icon.</summary>
    [Runtime] public UIRect rect;

    /// <summary>Screen position of the rectangle's centre, refreshed for every icon.</summary>
    [Runtime] public Vector2 center;

    /// <summary>True while a pulse runs.</summary>
    [Runtime] public bool pulseRoutineRunning;

    private RectTransform? rectTransform;
    private Camera? mainCam;

    private readonly List<Flight> _flights = new(IconsMadeAhead);
    private readonly List<Stream> _streams = new(4);
    private float _pulseTime;
    private int _pulseFrame;

    /// <summary>One icon on its way: where it left from, where it goes (screen pixels), seconds in and in all.</summary>
    private struct Flight
    {
        public Transform Subject;
        public Vector2 Start;
        public Vector2 End;
        public float Duration;
        public float T;
        public int Frame;
    }

    /// <summary>Icons still to launch from one place, one every <see cref="Interval"/> seconds.</summary>
    private struct Stream
    {
        public Vector3 From;
        public int Left;
        public float Interval;
        public float NextAt;
        public int Frame;
    }

    // The icons are made as a level loads (the counter may still be switched off) or at the latest as it starts,
    // so the first flights of a run clone nothing in play.
    protected override void Start()
    {
        if (ObjectPoolsManager.Instance is { } pools) MakeAhead(pools);
    }

    /// <summary>Parks <see cref="IconsMadeAhead"/> icons under the counter in the pools.</summary>
    public void MakeAhead(ObjectPoolsManager pools)
    {
        if (template is not null) pools.MakeAhead(template, IconsMadeAhead, parkUnder: Transform);
    }

#pragma warning disable IDE1006 // The collection sources know these entry points by these names.
    /// <summary>One icon from <paramref name="worldPos"/>; <paramref name="value"/> is not used. Ignored while this object is inactive in the hierarchy.</summary>
    public void Collectable_CollectedEvent(Vector3 worldPos, int value)
    {
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled) return;
        var (endScreenPos, time, element) = GetElementFromPool(worldPos);
        MoveToDestination(element, endScreenPos, time);
    }

    /// <summary>A stream of icons from <paramref name="worldPos"/>, one per five collectables, 0.05 s apart; logs the count first.</summary>
    public void BonusWall_CollectablesCollectedEvent(Vector3 worldPos, int collectableCount)
    {
        if (Log.Writes(LogLevel.Debug)) Log.Debug(string.Format("Collectables collected: {0} (divided: {1})", collectableCount, collectableCount / 5));
        // An inactive counter cannot run the stream (its routines would stop at once); the count is still logged.
        if (!IsActiveAndEnabled) return;
        MoveToDestination_Multiple(worldPos, collectableCount / 5, 0.05f);
    }
#pragma warning restore IDE1006

    /// <summary>Launches <paramref name="subjectCount"/> icons, the first at once, each followed by a wait of <paramref name="interval"/> seconds.</summary>
    public void MoveToDestination_Multiple(Vector3 worldPos, int subjectCount, float interval)
    {
        if (subjectCount <= 0 || !IsActiveAndEnabled) return;
        var stream = new Stream { From = worldPos, Left = subjectCount, Interval = interval, Frame = Time.FrameCount };
        Launch(ref stream);
        if (stream.Left > 0) _streams.Add(stream);
    }

    /// <summary>
    /// Takes one icon from the pools and puts it at the screen point of <paramref name="worldPos"/>, under
    /// this counter; returns the counter's centre in screen pixels, the travel time in seconds, and the icon.
    /// </summary>
    public (Vector2 endScreenPos, float time, Transform element) GetElementFromPool(Vector3 worldPos)
    {
        mainCam ??= Camera.Main
            ?? throw new InvalidOperationException($"'{Name}' flies coins from the world but the scene has no main camera.");
        rectTransform ??= GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{Name}' needs a rect transform on its own object.");
        var pools = ObjectPoolsManager.Instance
            ?? throw new InvalidOperationException($"'{Name}' takes its coin icons from the object pools, but the scene has none.");
        var icon = template ?? throw new InvalidOperationException($"'{Name}' has no coin icon template.");

        rect = rectTransform.Rect;
        var localCenter = (rect.Min + rect.Max) * 0.5f;
        var worldCenter = Transform.TransformPoint(new Vector3(localCenter, 0f));
        center = new Vector2(worldCenter.X, worldCenter.Y);

        var screen = mainCam.WorldToScreenPoint(worldPos);
        float time = Vector2.Distance(new Vector2(screen.X, screen.Y), center) / moveSpeed;

        var (element, _) = pools.GetElement(icon, time + 0.05f);
        element.Transform.Position = screen;
        element.Transform.SetParent(Transform, worldPositionStays: true);
        element.Transform.LocalScale = Vector3.One;
        return (center, time, element.Transform);
    }

    /// <summary>Flies <paramref name="subject"/> to <paramref name="endPos"/> (screen pixels) over <paramref name="duration"/> seconds, then pulses the counter.</summary>
    public void MoveToDestination(Transform subject, Vector2 endPos, float duration)
    {
        var start = subject.Position;
        var flight = new Flight { Subject = subject, Start = new Vector2(start.X, start.Y), End = endPos, Duration = duration, Frame = Time.FrameCount };
        if (Fly(ref flight)) _flights.Add(flight);
    }

    protected override void Update()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < _streams.Count; i++)
        {
            var stream = _streams[i];
            if (stream.Frame == frame) continue;
            Launch(ref stream);
            _streams[i] = stream;
        }
        _streams.RemoveAll(static x => x.Left <= 0);
        for (int i = 0; i < _flights.Count; i++)
        {
            var flight = _flights[i];
            if (flight.Frame == frame) continue;
            if (!Fly(ref flight)) flight.Subject = null!;
            _flights[i] = flight;
        }
        _flights.RemoveAll(static x => x.Subject is null);
        if (pulseRoutineRunning && _pulseFrame != frame) Pulse(false);
    }

    /// <summary>Launches the stream's icons that are due: the next one when its wait is over (at once for the first).</summary>
    private void Launch(ref Stream stream)
    {
        if (stream.Left <= 0 || Time.TimeSinceStart < stream.NextAt) return;
        var (endScreenPos, time, element) = GetElementFromPool(stream.From);
        MoveToDestination(element, endScreenPos, time);
        stream.Left--;
        stream.NextAt = Time.TimeSinceStart + stream.Interval;
    }

    /// <summary>One step of a flight; false once it has arrived (and pulsed the counter).</summary>
    private bool Fly(ref Flight flight)
    {
        if (flight.T < flight.Duration)
        {
            float u = Math.Clamp(flight.T / flight.Duration, 0f, 1f);
            var p = Vector2.Lerp(flight.Start, flight.End, u);
            flight.Subject.Position = new Vector3(p, 0f);
            flight.Subject.LocalScale = Vector3.One * scaleCurve.Evaluate(flight.T / flight.Duration);
            flight.T += Time.Delta;
            return true;
        }
        OnTravelComplete();
        return false;
    }

    /// <summary>An icon arrived: pulse the counter unless a pulse is already running or <see cref="pulses"/> is off.</summary>
    public void OnTravelComplete()
    {
        if (!pulses || pulseRoutineRunning) return;
        pulseRoutineRunning = true;
        _pulseTime = 0f;
        _pulseFrame = Time.FrameCount;
        Pulse(true);
    }

    /// <summary>One step of the pulse: the counter scaled along <see cref="pulsateCurve"/> for <see cref="pulseDuration"/> seconds, then back to 1.</summary>
    private void Pulse(bool first)
    {
        if (!first) _pulseTime += Time.Delta;
        if (_pulseTime < pulseDuration)
        {
            Transform.LocalScale = Vector3.One * pulsateCurve.Evaluate(_pulseTime / pulseDuration);
            return;
        }
        Transform.LocalScale = Vector3.One;
        pulseRoutineRunning = false;
    }

    // Switching the counter off ends its flights, streams and pulse; a pulse cut short would otherwise leave
    // the counter scaled and the flag set, so no later arrival could pulse it again.
    protected override void OnDisable()
    {
        _flights.Clear();
        _streams.Clear();
        if (!pulseRoutineRunning) return;
        pulseRoutineRunning = false;
        Transform.LocalScale = Vector3.One;
    }
}
