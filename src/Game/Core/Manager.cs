using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Game.Core;

/// <summary>
/// Base of every manager and screen: a lazily found single instance, an <see cref="Initialized"/> flag,
/// and a queue of callbacks that run once the manager has initialised. The engine starts objects in an
/// order the game does not choose; the queue lets a component wait for a manager whichever starts first.
/// All of this state is static and exists once per <typeparamref name="T"/>, the type under which the
/// singleton is known (the manager's own class or an abstract base of it).
/// </summary>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    private static T? _instance;
    private static Action? _onInitialized;

    static Manager()
    {
        // Statics of a closed generic type are invisible to the reset scan, so each closed type asks for
        // its own reset the first time it is used.
        GameSession.RegisterReset(ResetStatics);
    }

    /// <summary>
    /// The initialisation queue. Created on first read holding one callback that marks the manager
    /// initialised and logs the simple name of <typeparamref name="T"/> followed by " initialized".
    /// </summary>
    public static Action OnInitialized
    {
        get => _onInitialized ??= MarkInitialized;
        set => _onInitialized = value;
    }

    /// <summary>False until the queue has run once; never cleared during a session.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>
    /// The single instance: the cached one while its object lives, otherwise the first component of type
    /// <typeparamref name="T"/> (or derived) on an active object of the current scene; null when there is none.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
                _instance = Scene.Current?.FindFirstObjectByType<T>();
            return _instance;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> now when the manager has initialised, otherwise appends it to the
    /// queue, which runs in order inside the manager's <see cref="Init"/>. A null action is ignored.
    /// </summary>
    public static void ExecuteAfterInitialization(Action? action)
    {
        if (action is null) return;
        if (Initialized) action();
        else OnInitialized += action;
    }

    /// <summary>The start callback: initialises the manager.</summary>
    protected override void Start() => Init();

    /// <summary>
    /// Runs the queue: first the marking callback (flag and log line), then every queued callback in the
    /// order it was queued. A manager that overrides this calls the base first when it wants to be announced.
    /// </summary>
    protected virtual void Init() => OnInitialized();

    private static void MarkInitialized()
    {
        Initialized = true;
        Log.Debug(typeof(T).Name + " initialized");
    }

    // Marked for the static-state check; the session never runs it by reflection (the type is open),
    // only through the registration above.
    [ResetOnNewSession]
    private static void ResetStatics()
    {
        _instance = null;
        _onInitialized = null;
        Initialized = false;
    }
}
