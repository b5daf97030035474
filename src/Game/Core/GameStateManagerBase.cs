using CoinTower.Engine.Events;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.Core;

/// <summary>
/// The game state machine: holds the one current <see cref="Core.GameState"/>, announces every change
/// through <see cref="GameStateChangedEvent"/>, and answers whether steering and forward motion are allowed
/// now. Every level load puts it in <see cref="GameState.MainMenu"/>, the first tap after a load in
/// <see cref="GameState.Gameplay"/>. It asks the level manager for the first level once both have
/// initialised, and for every later load.
/// Hears level loads and the first tap from its initialisation (its start, after every creation callback) until
/// destroyed, so everything subscribed on creation hears a load first.
/// </summary>
public class GameStateManagerBase : Manager<GameStateManagerBase>
{
    /// <summary>States in which steering input is accepted.</summary>
    public GameState userInputAllowedStates;

    /// <summary>States in which the player advances along the track.</summary>
    public GameState playerMovementAllowedStates;

    private GameState _gameState;

    /// <summary>
    /// Raised on every state change with (previous, new), including a change to the same state. During the
    /// handlers <see cref="GameState"/> already reads the new state and <see cref="LastGameState"/> the previous one.
    /// </summary>
    public static StaticEvent<GameStateChange> GameStateChangedEvent { get; } = new();

    /// <summary>
    /// The current state; <see cref="GameState.None"/> until the first level load. Setting it announces the
    /// change, with no test for an unchanged value.
    /// </summary>
    public GameState GameState
    {
        get => _gameState;
        protected set
        {
            _gameState = value;
            Print(string.Format("<color=green>Game state change: </color> <color=blue>{0} -> {1}</color>", LastGameState, value));
            GameStateChangedEvent.Raise(new GameStateChange(LastGameState, value));
            LastGameState = value;
        }
    }

    /// <summary>The state before the current one while a change is announced; the current state between changes.</summary>
    public GameState LastGameState { get; private set; }

#pragma warning disable IDE1006 // The game's data and other parts know these two by these names.
    /// <summary>True when <see cref="userInputAllowedStates"/> contains the current state (so also before the first load).</summary>
    public bool userInputAllowed => userInputAllowedStates.Contains(_gameState);

    /// <summary>True when <see cref="playerMovementAllowedStates"/> contains the current state (so also before the first load).</summary>
    public bool playerMovementAllowed => playerMovementAllowedStates.Contains(_gameState);
#pragma warning restore IDE1006

    /// <summary>Asks the level manager to load the level at the current level index.</summary>
    public virtual void RequestLevelLoad()
    {
        var levelManager = LevelManagerBase.Instance
            ?? throw new InvalidOperationException("A level load was requested but the scene has no level manager.");
        levelManager.LoadLevel();
    }

    /// <summary>Debug output of the machine; it deliberately writes nothing.</summary>
    public void Print(string message)
    {
    }

    private bool _subscribed;

    protected override void Awake() => Time.TargetFrameRate = 60;

    /// <summary>
    /// Announces the machine (running the callbacks queued on it, such as the screens' subscriptions), then
    /// follows level loads and the first tap, and queues the first level request on the level manager.
    /// </summary>
    protected override void Init()
    {
        base.Init();
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
        InputManager.FirstInputDetectedEvent.Add(OnFirstInputDetected);
        _subscribed = true;
        Manager<LevelManagerBase>.ExecuteAfterInitialization(RequestLevelLoad);
    }

    /// <summary>A machine taken down with its scene stops answering level loads and taps.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        InputManager.FirstInputDetectedEvent.Remove(OnFirstInputDetected);
    }

    private void OnLevelLoaded(Level level) => GameState = GameState.MainMenu;

    private void OnFirstInputDetected() => GameState = GameState.Gameplay;
}
