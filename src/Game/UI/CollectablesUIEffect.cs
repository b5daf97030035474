using System.Collections;
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// The reward burst: <see cref="count"/> coin images from the shared pools pop out of
/// <see cref="originAnchor"/> onto a vertically squashed ring (angle 0 straight up, clockwise, each angle
/// jittered by up to <see cref="offset"/> degrees), then each flies to the centre of
/// <see cref="destinationAnchor"/> (the counter) at its own speed, between 1 and
/// <see cref="maxSpeedMultiplier"/> times the base speed, and is given back on arrival; the counter may
/// pulse; then completion is reported through <see cref="OnCompleteCallback"/>,
/// <see cref="EffectCompleteEvent"/>, <see cref="effectCompleteEvent"/> and the caller's callback, in that
/// order. Coin positions are local positions in <see cref="originAnchor"/>'s space. One run at a time:
/// starting a run while one is playing ends the old run first (its coins go back, it reports nothing).
/// </summary>
public class CollectablesUIEffect : Behaviour, IPoolUser
{
    /// <summary>The coin image handed out by the object pools.</summary>
    public GameObject? template;

    /// <summary>Vertical squash of the ring: y radius = <see cref="radius"/> × this.</summary>
    public float squizeFactor = 0.5f;

    /// <summary>Coins per run.</summary>
    public int count = 10;

    /// <summary>Ring radius, canvas units.</summary>
    public float radius = 200f;

    /// <summary>Largest random deviation of a coin's angle, either way, degrees.</summary>
    public float offset = 20f;

    /// <summary>Burst phase length, seconds.</summary>
    public float durationA = 0.28f;

    /// <summary>Flight phase length at base speed, seconds.</summary>
    public float durationB = 0.8f;

    /// <summary>Speed factor of the fastest possible coin.</summary>
    public float maxSpeedMultiplier = 2f;

    /// <summary>Parent of the coins while they fly; they start at its origin.</summary>
    public RectTransform? originAnchor;

    /// <summary>The counter: the centre of its rectangle is the target, and it is what pulses.</summary>
    public RectTransform? destinationAnchor;

    /// <summary>Pulse the destination after the flight.</summary>
    public bool doDestinationPulse;

    /// <summary>Destination scale factor over normalised pulse time.</summary>
    public AnimationCurve pulseCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Pulse length, seconds.</summary>
    public float pulseDuration;

    /// <summary>Raised on completion; required.</summary>
    public ParameterlessGameEvent? effectCompleteEvent;

    /// <summary>Authored calls made on completion, first of the four reports.</summary>
    public CallbackList OnCompleteCallback = new();

    /// <summary>The target in <see cref="originAnchor"/>'s local space, computed when a run starts.</summary>
    [Runtime] public Vector2 destination;

    /// <summary>The coins of the current run.</summary>
    [Runtime] public List<Transform> instances = new();

    /// <summary>Per coin: its burst point.</summary>
    [Runtime] public List<Vector2> destinations = new();

    /// <summary>Per coin: its random number in [0, 1], which sets both its angle jitter and its speed.</summary>
    [Runtime] public List<float> multipliers = new();

    /// <summary>Raised on completion, after <see cref="OnCompleteCallback"/>; created with no handlers.</summary>
    public event Action? EffectCompleteEvent;

    /// <summary>The uniform random number in [0, 1] behind each coin's jitter and speed; replaceable for a repeatable burst.</summary>
    [Runtime] public Func<float> random = static () => GameRandom.NextSingle();

    private readonly List<Vector2> _starts = new();
    private Routine? _running;

    /// <summary>Starts a run with no callback of its own.</summary>
    public void DoEffect() => DoEffect(null);

    /// <summary>Starts a run; <paramref name="onComplete"/> is called last when it completes.</summary>
    public void DoEffect(Action? onComplete)
    {
        if (_running is { IsDone: false })
        {
            StopRoutine(_running);
            GiveBackAll();
        }
        Spawn();
        _running = StartRoutine(JumpRoutine(onComplete));
    }

    // The coins are made as a level loads (the burst's screen is switched off then) or at the latest as it starts,
    // parked under its origin where a run parents them, so the level's reward clones nothing when it plays.
    protected override void Start()
    {
        if (ObjectPoolsManager.Instance is { } pools) MakeAhead(pools);
    }

    /// <summary>Parks <see cref="count"/> coins under the origin in the pools, with room in the run's lists.</summary>
    public void MakeAhead(ObjectPoolsManager pools)
    {
        if (count <= 0 || template is null) return;
        pools.MakeAhead(template, count, parkUnder: originAnchor?.Transform);
        instances.EnsureCapacity(count);
        destinations.EnsureCapacity(count);
        multipliers.EnsureCapacity(count);
        _starts.EnsureCapacity(count);
    }

    /// <summary>Builds the run's coins at the origin and their burst points, and computes <see cref="destination"/>.</summary>
    public void Spawn()
    {
        instances.Clear();
        destinations.Clear();
        multipliers.Clear();
        var origin = originAnchor ?? throw new InvalidOperationException($"The reward burst on '{Name}' has no origin anchor.");
        var target = destinationAnchor ?? throw new InvalidOperationException($"The reward burst on '{Name}' has no destination anchor.");

        var targetRect = target.Rect;
        var localCenter = (targetRect.Min + targetRect.Max) * 0.5f;
        var world = target.Transform.TransformPoint(new Vector3(localCenter, 0f));
        var local = origin.Transform.InverseTransformPoint(world);
        destination = new Vector2(local.X, local.Y);

        if (count <= 0) return;
        var pools = ObjectPoolsManager.Instance
            ?? throw new InvalidOperationException($"The reward burst on '{Name}' takes its coins from the object pools, but the scene has none.");
        var coin = template ?? throw new InvalidOperationException($"The reward burst on '{Name}' has no coin template.");
        for (int i = 0; i < count; i++)
        {
            float r = random();
            float angle = ((float)i / count * 360f + (r * 2f * offset - offset)) * 0.017453292f;
            var (element, _) = pools.GetElement(coin);
            element.Transform.SetParent(origin.Transform, worldPositionStays: true);
            element.Transform.LocalPosition = Vector3.Zero;
            element.Transform.LocalScale = Vector3.One;
            instances.Add(element.Transform);
            destinations.Add(new Vector2(radius * MathF.Sin(angle), radius * MathF.Cos(angle) * squizeFactor));
            multipliers.Add(r);
        }
    }

    /// <summary>The stepped run: burst, flight, optional pulse, completion.</summary>
    public IEnumerator JumpRoutine(Action? onComplete)
    {
        _starts.Clear();
        for (int i = 0; i < instances.Count; i++)
        {
            var p = instances[i].LocalPosition;
            _starts.Add(new Vector2(p.X, p.Y));
        }

        float t = 0f;
        while (t <= durationA)
        {
            float u = t / durationA;
            for (int i = 0; i < instances.Count; i++)
            {
                var p = _starts[i] + (destinations[i] - _starts[i]) * u;
                instances[i].LocalPosition = new Vector3(p, 0f);
            }
            yield return null;
            t += Time.Delta;
        }

        t = 0f;
        while (t <= durationB)
        {
            for (int i = 0; i < instances.Count; i++)
            {
                var coin = instances[i];
                if (!coin.GameObject.ActiveSelf) continue;
                float p = t * ((maxSpeedMultiplier - 1f) * multipliers[i] + 1f) / durationB;
                if (p <= 1f)
                {
                    var at = destinations[i] + p * (destination - destinations[i]);
                    coin.LocalPosition = new Vector3(at, 0f);
                }
                else
                {
                    GiveBack(coin);
                }
            }
            yield return null;
            t += Time.Delta;
        }
        GiveBackAll();

        if (doDestinationPulse && destinationAnchor is { } pulsing)
        {
            for (t = 0f; t < pulseDuration; t += Time.Delta)
            {
                pulsing.Transform.LocalScale = Vector3.One * pulseCurve.Evaluate(t / pulseDuration);
                yield return null;
            }
            pulsing.Transform.LocalScale = Vector3.One;
        }

        _running = null;
        OnCompleteCallback.Invoke();
        EffectCompleteEvent?.Invoke();
        (effectCompleteEvent ?? throw new InvalidOperationException($"The reward burst on '{Name}' has no completion event."))
            .Raise();
        onComplete?.Invoke();
    }

    private void GiveBackAll()
    {
        for (int i = 0; i < instances.Count; i++)
            if (instances[i].GameObject.ActiveSelf) GiveBack(instances[i]);
    }

    private static void GiveBack(Transform coin)
    {
        if (ObjectPoolsManager.Instance is { } pools) pools.Deactivate(coin.GameObject);
        else coin.GameObject.SetActive(false);
    }
}
