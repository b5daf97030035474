using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;
using CoinTower.Game.UI;

namespace CoinTower.Game.Feedback;

/// <summary>
/// The game's sounds and the player's sound setting. The setting is stored like the vibration one: 1 or 0
/// under "SoundsEnabledKey", on when absent, shown on the settings screen's <see cref="SoundsToggle"/> from
/// its first frame and stored on every click; while it is off nothing is heard. The rules: a pick-up that
/// adds coins chimes, gates that raise or lower the count sound good or bad, an obstacle knocks, each stair
/// step ticks a little higher than the last, a fast strip whooshes and a sticky one squelches, a swinging or
/// turning obstacle swooshes as the runner passes it, the level's end plays a fanfare or a sad fall, a new best score a brighter fanfare 0.8 s later, and buttons that
/// ask for a sound click (once per frame at most, so a switch that is also a button clicks once).
/// Hears the column's operations and knock-offs, state changes and buttons from creation (Awake) until destroyed.
/// </summary>
public class SoundManager : Manager<SoundManager>
{
    /// <summary>Pitch added per stair step climbed, as a fraction of the normal pitch.</summary>
    public const float StairPitchStep = 0.06f;

    /// <summary>Highest pitch a stair step reaches, as a multiple of the normal pitch.</summary>
    public const float MaxStairPitch = 2f;

    /// <summary>The flag that gates the sounds: the authored value, replaced on creation by the stored setting when a toggle is assigned.</summary>
    public bool soundsEnabled = true;

    /// <summary>The settings screen's sound switch; may be absent.</summary>
    public SoundsToggle? toggle;

    /// <summary>Raised with the value read back after the stored setting changed.</summary>
    public static StaticEvent<bool> SoundsStateChangedEvent { get; } = new();

    /// <summary>Seconds of game time between the level's fanfare and the new best's.</summary>
    public const float NewBestDelay = 0.8f;

    /// <summary>Game time at which the new best's fanfare plays; negative while none waits.</summary>
    private float _newBestAt = -1f;
    private int _stairSteps;
    private int _lastClickFrame = -1;

    /// <summary>
    /// The stored setting: true when "SoundsEnabledKey" is absent, otherwise true exactly when it holds 1.
    /// Writing a different value stores 1 or 0, copies the value read back into <see cref="soundsEnabled"/>
    /// and raises <see cref="SoundsStateChangedEvent"/>; writing the current value does nothing.
    /// </summary>
    public bool SoundsEnabled
    {
        get => !Settings.HasKey(StringConsts.SoundsEnabledKey) || Settings.GetInt(StringConsts.SoundsEnabledKey) == 1;
        set
        {
            if (value == SoundsEnabled) return;
            Settings.SetInt(StringConsts.SoundsEnabledKey, value ? 1 : 0);
            soundsEnabled = SoundsEnabled;
            SoundsStateChangedEvent.Raise(soundsEnabled);
        }
    }

    /// <summary>Plays <paramref name="effect"/> at <paramref name="pitch"/> times its normal pitch while sound is on.</summary>
    public void Play(SoundEffect effect, float pitch = 1f)
    {
        if (soundsEnabled) GameSounds.Play(effect, pitch);
    }

    protected override void Awake()
    {
        if (toggle is not null)
        {
            soundsEnabled = SoundsEnabled;
            toggle.Enabled = soundsEnabled;
            toggle.ValueChangedEvent += OnToggleChanged;
        }
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnObstacleCollision);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        ButtonClickedEventRaiser.ButtonClickedEvent.Add(OnButtonClicked);
        SpeedPad.EnteredEvent.Add(OnSpeedPadEntered);
        TrackMover.PassedCloseEvent.Add(OnMoverPassedClose);
        CollectablesManager.NewBestScoreEvent.Add(OnNewBestScore);
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
    }

    protected override void OnDestroy()
    {
        if (toggle is not null) toggle.ValueChangedEvent -= OnToggleChanged;
        CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnObstacleCollision);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        ButtonClickedEventRaiser.ButtonClickedEvent.Remove(OnButtonClicked);
        SpeedPad.EnteredEvent.Remove(OnSpeedPadEntered);
        TrackMover.PassedCloseEvent.Remove(OnMoverPassedClose);
        CollectablesManager.NewBestScoreEvent.Remove(OnNewBestScore);
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
    }

    // The level's own fanfare comes first; the new best's follows once it has rung out. A time to wait for, not a
    // routine, so the event allocates nothing; the update is called only while one waits.
    private void OnNewBestScore(int score)
    {
        _newBestAt = Time.TimeSinceStart + NewBestDelay;
        UpdateIdle = false;
    }

    // NEXT (or a retry) pressed before the new best's fanfare: it belonged to the level that is gone.
    private void OnLevelLoaded(Level level) => _newBestAt = -1f;

    protected override void Update()
    {
        if (_newBestAt < 0f)
        {
            UpdateIdle = true;
            return;
        }
        if (Time.TimeSinceStart < _newBestAt) return;
        _newBestAt = -1f;
        UpdateIdle = true;
        Play(SoundEffect.NewBest);
    }

    // A fanfare still waiting when the sounds are switched off is dropped, as a stopped routine's was.
    protected override void OnDisable() => _newBestAt = -1f;

    private void OnSpeedPadEntered(SpeedPad pad) => Play(pad.IsFast ? SoundEffect.SpeedUp : SoundEffect.SlowDown);

    private void OnMoverPassedClose(TrackMover mover) => Play(SoundEffect.Swoosh);

    private void OnToggleChanged(bool value)
    {
        SoundsEnabled = value;
        // Switching sound on answers with a click; the switch's own button click came while it was still off.
        if (value) Click();
    }

    private void OnOperationPerformed(int countBefore, int countAfter, Operation operation, bool isMultiplier)
    {
        if (countAfter > countBefore) Play(isMultiplier ? SoundEffect.GoodGate : SoundEffect.CoinPickUp);
        else if (countAfter < countBefore) Play(SoundEffect.BadGate);
    }

    private void OnObstacleCollision(int countBefore, int countAfter)
    {
        var state = GameStateManagerBase.Instance?.GameState ?? GameState.None;
        if (state == GameState.Gameplay)
        {
            Play(SoundEffect.ObstacleHit);
        }
        else if (state == GameState.FinishGameplay)
        {
            Play(SoundEffect.StairStep, MathF.Min(MaxStairPitch, 1f + StairPitchStep * _stairSteps));
            _stairSteps++;
        }
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        switch (change.New)
        {
            case GameState.FinishGameplay:
                _stairSteps = 0;
                break;
            case GameState.LevelComplete:
                Play(SoundEffect.LevelComplete);
                break;
            case GameState.LevelFailed:
                Play(SoundEffect.LevelFailed);
                break;
        }
    }

    private void OnButtonClicked((bool vibro, bool sound) flags)
    {
        if (flags.sound) Click();
    }

    private void Click()
    {
        if (!soundsEnabled || _lastClickFrame == Time.FrameCount) return;
        _lastClickFrame = Time.FrameCount;
        Play(SoundEffect.ButtonPress);
    }
}
