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
/// </summary>
public class CollectablesScreenspaceDestination : Behaviour
{
    /// <summary>The coin icon (a canvas image object) handed out by the object pools.</summary>
    public GameObject? template;

    /// <summary>Flight speed on screen, pixels per second; must be positive.</summary>
    public float moveSpeed = 2000f;

    /// <summary>Icon scale factor over normalised flight time 0..1.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Length of one counter pulse, seconds.</summary>
    public float pulseDuration = 0.5f;

    /// <summary>Counter scale factor over normalised pulse time 0..1.</summary>
    public AnimationCurve pulsateCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>The own rectangle in local canvas units, refreshed for every icon.</summary>
    [Runtime] public UIRect rect;

    /// <summary>Screen position of the rectangle's centre, refreshed for every icon.</summary>
    [Runtime] public Vector2 center;

    /// <summary>True while a pulse runs.</summary>
    [Runtime] public bool pulseRoutineRunning;

    private RectTransform? rectTransform;
    private Camera? mainCam;

    // One wait for every icon of a stream; a wait keeps no state of its own, so it can be yielded again.
    private readonly WaitForSeconds _interval = new(0f);

#pragma warning disable IDE1006 // The collection sources know these entry points by these names.
    /// <summary>One icon from <paramref name="worldPos"/>; <paramref name="value"/> is not used. Ignored while this object is inactive in the hierarchy.</summary>
    public void Collectable_CollectedEvent(Vector3 worldPos, int value)
    {
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled) return;
        var (endScreenPos, time, element) = GetElementFromPool(worldPos);
        StartRoutine(MoveToDestinationRoutine(element, endScreenPos, time));
    }

    /// <summary>A stream of icons from <paramref name="worldPos"/>, one per five collectables, 0.05 s apart; logs the count first.</summary>
    public void BonusWall_CollectablesCollectedEvent(Vector3 worldPos, int collectableCount)
    {
        Log.Debug(string.Format("Collectables collected: {0} (divided: {1})", collectableCount, collectableCount / 5));
        // An inactive counter cannot run the stream (its routines would stop at once); the count is still logged.
        if (!IsActiveAndEnabled) return;
        StartRoutine(MoveToDestination_Multiple(worldPos, collectableCount / 5, 0.05f));
    }
#pragma warning restore IDE1006

    /// <summary>Launches <paramref name="subjectCount"/> icons, the first at once, each followed by a wait of <paramref name="interval"/> seconds.</summary>
    public IEnumerator MoveToDestination_Multiple(Vector3 worldPos, int subjectCount, float interval)
    {
        _interval.Seconds = interval;
        for (int i = 0; i < subjectCount; i++)
        {
            var (endScreenPos, time, element) = GetElementFromPool(worldPos);
            StartRoutine(MoveToDestinationRoutine(element, endScreenPos, time));
            yield return _interval;
        }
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
    public IEnumerator MoveToDestinationRoutine(Transform subject, Vector2 endPos, float duration)
    {
        float t = 0f;
        var start = subject.Position;
        var startPos = new Vector2(start.X, start.Y);
        while (t < duration)
        {
            float u = Math.Clamp(t / duration, 0f, 1f);
            var p = Vector2.Lerp(startPos, endPos, u);
            subject.Position = new Vector3(p, 0f);
            subject.LocalScale = Vector3.One * scaleCurve.Evaluate(t / duration);
            t += Time.Delta;
            yield return null;
        }
        OnTravelComplete();
    }

    /// <summary>An icon arrived: pulse the counter unless a pulse is already running.</summary>
    public void OnTravelComplete()
    {
        if (pulseRoutineRunning) return;
        StartRoutine(DoPulseRoutine());
    }

    /// <summary>Scales the counter along <see cref="pulsateCurve"/> for <see cref="pulseDuration"/> seconds, then back to 1.</summary>
    public IEnumerator DoPulseRoutine()
    {
        pulseRoutineRunning = true;
        for (float t = 0f; t < pulseDuration; t += Time.Delta)
        {
            Transform.LocalScale = Vector3.One * pulsateCurve.Evaluate(t / pulseDuration);
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
        pulseRoutineRunning = false;
    }

    // Switching the counter off stops its routines; a pulse cut short would otherwise leave the counter
    // scaled and the flag set, so no later arrival could pulse it again.
    protected override void OnDisable()
    {
        if (!pulseRoutineRunning) return;
        pulseRoutineRunning = false;
        Transform.LocalScale = Vector3.One;
    }
}
