using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// Pauses a run: game time stops (time scale 0) and the pause overlay shows until the player resumes. Only the
/// states of <see cref="pausableStates"/> can be paused, and any state change resumes, so the game never stays
/// frozen behind a screen. The desktop host may also pause through <see cref="SetPaused"/> when the window
/// loses focus.
/// Hears state changes from the state machine's start (queued on creation) until destroyed.
/// </summary>
public class PauseMenu : Behaviour
{
    /// <summary>The dimmed panel with the resume button; shown while paused.</summary>
    public GameObject? overlay;

    /// <summary>Resumes the run.</summary>
    public Button? resumeButton;

    /// <summary>The in-game pause button.</summary>
    public Button? pauseButton;

    /// <summary>States in which the game can be paused.</summary>
    public GameState pausableStates = GameState.Gameplay | GameState.FinishGameplay;

    private float _scaleBefore = 1f;
    private bool _subscribed;

    /// <summary>True while the run is paused by this menu.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Pauses (when the current state allows it) or resumes.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        if (paused)
        {
            var machine = GameStateManagerBase.Instance;
            if (machine is null || machine.GameState == GameState.None || !pausableStates.Contains(machine.GameState)) return;
            _scaleBefore = Time.Scale;
            Time.Scale = 0f;
        }
        else
        {
            Time.Scale = _scaleBefore;
        }
        IsPaused = paused;
        if (overlay is { IsDestroyed: false } panel) panel.SetActive(paused);
    }

    public void Pause() => SetPaused(true);

    public void Resume() => SetPaused(false);

    protected override void Awake()
    {
        overlay?.SetActive(false);
        resumeButton?.OnClick.AddListener(Resume);
        pauseButton?.OnClick.AddListener(Pause);
        Manager<GameStateManagerBase>.ExecuteAfterInitialization(Subscribe);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        _subscribed = false;
        if (IsPaused) Time.Scale = _scaleBefore;
    }

    private void Subscribe()
    {
        if (_subscribed || IsDestroyed) return;
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        _subscribed = true;
    }

    private void OnGameStateChanged(GameStateChange change) => SetPaused(false);
}
