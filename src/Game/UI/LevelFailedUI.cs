using CoinTower.Engine.Events;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Session;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// The level-failed screen with its retry button. It shows <see cref="delay"/> seconds after the level is
/// lost, so the player sees the fall first; it hides like any screen. A state change while the screen waits
/// (a retry, a reload, back to the menu) cancels it, so it never shows over the state that came after.
/// </summary>
public class LevelFailedUI : BaseUI<LevelFailedUI>
{
    /// <summary>Seconds of game time between the failure and the screen.</summary>
    public float delay = 1f;

    /// <summary>Plays the level again.</summary>
    public Button? retryButton;

    /// <summary>Raised when the retry button is clicked; the state machine reloads the same level.</summary>
    public static StaticEvent RetryButtonClickedEvent { get; } = new();

    public LevelFailedUI() => activeState = GameState.LevelFailed;

    public override void Reset() => activeState = GameState.LevelFailed;

    /// <summary>Wires the retry button. The base initialisation is not run.</summary>
    protected override void Init()
    {
        var button = retryButton ?? throw new InvalidOperationException($"The level-failed screen on '{Name}' has no retry button.");
        button.OnClick.AddListener(RaiseRetryButtonClicked);
    }

    private Routine? _pending;

    /// <summary>Shows the screen <see cref="delay"/> seconds later, by the blend table of this change, unless the state changes first.</summary>
    public override void Activate(GameStateChange stateChangeInfo)
    {
        CancelPending();
        _pending = StartRoutine(DoDelayedAction(delay, () =>
        {
            _pending = null;
            base.Activate(stateChangeInfo);
        }));
    }

    /// <summary>Hides the screen and cancels a showing that is still waiting.</summary>
    public override void Deactivate(GameStateChange stateChangeInfo)
    {
        CancelPending();
        base.Deactivate(stateChangeInfo);
    }

    private void CancelPending()
    {
        if (_pending is { IsDone: false } pending) StopRoutine(pending);
        _pending = null;
    }

    /// <summary>Announces a click on the retry button.</summary>
    internal static void RaiseRetryButtonClicked() => RetryButtonClickedEvent.Raise();
}
