using System.Collections;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// Base of every screen. A screen shows itself in the states of its <see cref="activeState"/> mask and hides
/// itself in the others, on every announced state change; screens never call one another. Whether a change
/// fades (and for how long) is decided by the UI manager's blend table for the (previous, new) pair: the first
/// matching row wins, no row switches at once, and a screen that was not visible before the change is always
/// hidden at once. The screen's object carries its <see cref="canvasGroup"/>; its first child is the
/// <see cref="contents"/> that is switched on and off as a whole.
/// Hears state changes from the state machine's start (queued on creation) until destroyed.
/// </summary>
public abstract class BaseUI<T> : Manager<T> where T : Manager<T>
{
    /// <summary>States in which the screen is visible.</summary>
    public GameState activeState;

    /// <summary>Opacity and input of the whole screen.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The screen's visible subtree: the first child of the screen's object, taken on creation.</summary>
    [Runtime] public GameObject? contents;

    private Routine? _fade;
    private Action? _deactivateContents;
    private bool _subscribed;

    /// <summary>True while the contents are shown (also during a fade-out, until it ends).</summary>
    public bool IsShown => contents is { ActiveSelf: true };

    /// <summary>
    /// The creation callback: takes the contents and queues the subscription to state changes on the state
    /// machine's initialisation, so the screen hears every change from the first level load on.
    /// </summary>
    protected override void Awake()
    {
        contents = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (contents is null) Log.Error($"The screen {GetType().Name} on '{Name}' has no child to show as its contents.");
        Manager<GameStateManagerBase>.ExecuteAfterInitialization(Subscribe);
    }

    /// <summary>
    /// A destroyed screen stops listening: a screen torn down with its scene must not be asked to fade.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_subscribed) GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        _subscribed = false;
    }

    /// <summary>The authoring-reset callback: screens give <see cref="activeState"/> its default here.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>Shows the screen for this change: a fade in by the blend table, or at once.</summary>
    public virtual void Activate(GameStateChange stateChangeInfo)
    {
        var blend = UIManagerBase.Instance?.FindBlend(stateChangeInfo.Previous, stateChangeInfo.New);
        SetContentsActive(true);
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = true;
        if (blend is not null) StartFade(0f, 1f, blend.duration, null);
        else
        {
            StopFade();
            if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        }
    }

    /// <summary>
    /// Hides the screen for this change: a fade out by the blend table when the screen was visible before
    /// the change, otherwise at once.
    /// </summary>
    public virtual void Deactivate(GameStateChange stateChangeInfo)
    {
        BlendSetting? blend = null;
        if (activeState.Contains(stateChangeInfo.Previous))
            blend = UIManagerBase.Instance?.FindBlend(stateChangeInfo.Previous, stateChangeInfo.New);
        if (blend is not null)
        {
            if (canvasGroup is not null) canvasGroup.BlocksRaycasts = false;
            StartFade(1f, 0f, blend.duration, _deactivateContents ??= DeactivateContents);
            return;
        }
        StopFade();
        SetContentsActive(false);
        if (canvasGroup is null) return;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Alpha = 0f;
    }

    /// <summary>A stepped routine that waits <paramref name="delay"/> seconds of game time, then runs <paramref name="action"/>.</summary>
    public IEnumerator DoDelayedAction(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>
    /// The fade: sets the group's alpha from <paramref name="from"/> toward <paramref name="to"/> once per
    /// frame by the scaled frame time until <paramref name="duration"/> seconds have passed, then sets
    /// <paramref name="to"/> and runs <paramref name="onComplete"/>. The first step runs when the routine
    /// starts, so the alpha is at <paramref name="from"/> at once; a duration of 0 or less ends at once.
    /// </summary>
    public IEnumerator FadeRoutine(float from, float to, float duration, Action? onComplete)
    {
        float t = 0f;
        while (t < duration)
        {
            if (canvasGroup is not null) canvasGroup.Alpha = from + (to - from) * t / duration;
            t += Time.FrameDelta;
            yield return null;
        }
        if (canvasGroup is not null) canvasGroup.Alpha = to;
        onComplete?.Invoke();
    }

    private void Subscribe()
    {
        if (_subscribed || IsDestroyed) return;
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        _subscribed = true;
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (activeState.Contains(change.New)) Activate(change);
        else Deactivate(change);
    }

    // A new fade replaces the one running: two fades writing the alpha at once, or a fade-out that ends after
    // the screen was shown again and hides it, would leave a screen invisible in its own state.
    private void StartFade(float from, float to, float duration, Action? onComplete)
    {
        StopFade();
        if (!IsActiveAndEnabled)
        {
            if (canvasGroup is not null) canvasGroup.Alpha = to;
            onComplete?.Invoke();
            return;
        }
        _fade = StartRoutine(FadeRoutine(from, to, duration, onComplete));
    }

    private void StopFade()
    {
        if (_fade is null) return;
        StopRoutine(_fade);
        _fade = null;
    }

    private void DeactivateContents() => SetContentsActive(false);

    private void SetContentsActive(bool active)
    {
        if (contents is { IsDestroyed: false } go && go.ActiveSelf != active) go.SetActive(active);
    }
}
