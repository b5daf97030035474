using CoinTower.Engine.Diagnostics;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Decides which haptic each moment of the game plays, from <see cref="currentSettings"/>, and asks the
/// <see cref="VibroManager"/> on the same object to play it: coin pick-ups, gates (by whether they raised,
/// lowered or kept the count), obstacles during the run and stairs after the finish, the finish line, the
/// level's end, UI buttons that ask for a haptic, and every press of the sound toggle. No moment has a
/// cooldown. With <see cref="consoleOutput"/> each request is logged, also while vibration is off.
/// Hears the column, the finish, state changes, buttons and the sound toggle from its start until destroyed.
/// </summary>
public class VibroManagerHelper : Manager<VibroManagerHelper>
{
    /// <summary>Settings for the other mobile platform; not read.</summary>
    public VibroSettings? iosSettings;

    /// <summary>The settings in use.</summary>
    public VibroSettings? androidSettings;

    /// <summary>Log every haptic request.</summary>
    public bool consoleOutput;

    /// <summary>The active settings, taken from <see cref="androidSettings"/> on start.</summary>
    [Engine.Scenes.Runtime] public VibroSettings? currentSettings;

    /// <summary>The manager on the same object, found on start; without it every haptic and log line is silent.</summary>
    [Engine.Scenes.Runtime] public VibroManager? vibroManager;

    private bool _subscribed;

    // The helper takes the singleton's start step for itself and never runs the base one, so it never
    // announces an initialisation.
    protected override void Start()
    {
        currentSettings = androidSettings;
        vibroManager = GetComponent<VibroManager>();
        if (_subscribed) return;
        _subscribed = true;
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnObstacleCollision);
        Finish.PlayerReachedFinishEvent.Add(OnPlayerReachedFinish);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        ButtonClickedEventRaiser.ButtonClickedEvent.Add(OnButtonClicked);
        SoundsToggle.SoundsEnabledStateChangedEvent.Add(OnSoundsToggled);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnObstacleCollision);
        Finish.PlayerReachedFinishEvent.Remove(OnPlayerReachedFinish);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        ButtonClickedEventRaiser.ButtonClickedEvent.Remove(OnButtonClicked);
        SoundsToggle.SoundsEnabledStateChangedEvent.Remove(OnSoundsToggled);
    }

    private void OnOperationPerformed(int countBefore, int countAfter, Operation operation, bool isMultiplier)
    {
        var settings = ActiveSettings;
        if (!isMultiplier) DoVibration(settings.collectable, " Collectable");
        else if (countBefore < countAfter) DoVibration(settings.goodMultiplier, "Good multiplier");
        else if (countAfter < countBefore) DoVibration(settings.badMultiplier, "Bad multiplier");
        else DoVibration(settings.noEffectMultiplier, "No effect multiplier");
    }

    private void OnObstacleCollision(int countBefore, int countAfter)
    {
        var state = GameStateManagerBase.Instance?.GameState ?? GameState.None;
        if (state == GameState.Gameplay) DoVibration(ActiveSettings.obstacle, "Obstacle");
        else if (state == GameState.FinishGameplay) DoVibration(ActiveSettings.finishStairs, "Finish stair");
    }

    private void OnPlayerReachedFinish() => DoVibration(ActiveSettings.finishLine, "Finish line");

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New == GameState.LevelFailed) DoVibration(ActiveSettings.levelFailed, "Level failed");
        else if (change.New == GameState.LevelComplete) DoVibration(ActiveSettings.levelComplete, "Level complete");
    }

    private void OnButtonClicked((bool vibro, bool sound) flags)
    {
        if (flags.vibro) DoVibration(ActiveSettings.uiButtonPress, "UI button pressed");
    }

    private void OnSoundsToggled(bool enabled) => DoVibration(ActiveSettings.uiButtonPress, "UI button pressed");

    // Without authored settings every moment plays the defaults rather than failing inside the stack's events.
    private VibroSettings ActiveSettings => currentSettings ??= new VibroSettings { Name = "Default haptics" };

    private void DoVibration(HapticType vibrationStrength, string consoleMessage)
    {
        if (vibroManager is null || vibroManager.IsDestroyed) return;
        if (consoleOutput)
            Log.Debug(string.Format("<color=green>Vibration [{0}]: {1} ({2})</color>", vibroManager.VibrationEnabled, consoleMessage, vibrationStrength));
        vibroManager.Vibrate(vibrationStrength);
    }
}
