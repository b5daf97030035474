using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;

namespace CoinTower.Game.Camera;

/// <summary>
/// One of the two cameras of the level-failed camera group: when the group is shown, this camera's object
/// is switched on only if the last death was of its kind (animated, after a bad gate, or ragdoll, after an
/// obstacle), so of a pair with opposite <see cref="activeOnAnimatedDeath"/> exactly one is on. While the
/// group is hidden it changes nothing.
/// </summary>
public sealed class LevelFailedCamera : Behaviour
{
    /// <summary>The state binder that shows the failure camera group.</summary>
    public ActiveStateFromGameState? stateManager;

    /// <summary>True when the last death was an animated one, false for a ragdoll death; written by the lose condition before it announces the death.</summary>
    public BoolVariable? animatedDeath;

    /// <summary>Which kind of death this camera is for.</summary>
    public bool activeOnAnimatedDeath;

    private ActiveStateFromGameState? _subscribedTo;

    // Subscribed on creation, not on start: the group is hidden by the first level load, which can come
    // before this camera's first start, and a camera that never started would miss the first failure.
    protected override void Awake()
    {
        if (stateManager is null) return;
        stateManager.ActiveStateChangedEvent += OnActiveStateChanged;
        _subscribedTo = stateManager;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null) _subscribedTo.ActiveStateChangedEvent -= OnActiveStateChanged;
        _subscribedTo = null;
    }

    private void OnActiveStateChanged(bool isActive)
    {
        if (!isActive) return;
        bool animated = animatedDeath is not null && animatedDeath.Value;
        GameObject.SetActive(animated == activeOnAnimatedDeath);
    }
}
