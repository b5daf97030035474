using System.Collections;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// Plays a reward burst when the level becomes complete, <see cref="delay"/> seconds of game time after
/// the level-complete screen starts to show, so the coins fly into the total once the tally has been read.
/// Leaving the state before the delay is over cancels it.
/// Hears state changes from creation (Awake) until destroyed.
/// </summary>
public class RewardBurstTrigger : Behaviour
{
    /// <summary>The burst to play; the one on this object when not set.</summary>
    public CollectablesUIEffect? burst;

    /// <summary>Seconds between the level completing and the burst.</summary>
    public float delay = 0.6f;

    private readonly WaitForSeconds _wait = new(0f);
    private Routine? _pending;

    protected override void Awake()
    {
        burst ??= GetComponent<CollectablesUIEffect>();
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
    }

    protected override void OnDestroy() => GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);

    private void OnGameStateChanged(GameStateChange change)
    {
        if (_pending is { IsDone: false }) StopRoutine(_pending);
        _pending = null;
        if (change.New == GameState.LevelComplete && IsActiveAndEnabled && burst is not null) _pending = StartRoutine(PlayAfterDelay());
    }

    private IEnumerator PlayAfterDelay()
    {
        _wait.Seconds = delay;
        yield return _wait;
        _pending = null;
        burst?.DoEffect();
    }
}
