using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Storage;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Core;

/// <summary>
/// The game's state machine: the base machine plus the transitions that answer the player and the screens.
/// <list type="table">
/// <item>Gameplay, finish reached → FinishGameplay;</item>
/// <item>FinishGameplay, player died (the stair climb is over) → LevelComplete;</item>
/// <item>Gameplay, player died → LevelFailed;</item>
/// <item>MainMenu, settings button → Settings; Settings, close-settings button → MainMenu;</item>
/// <item>next level loads the level after the completed one, retry reloads; both end in MainMenu through the load.</item>
/// </list>
/// Any other event in any other state is ignored (the settings buttons still log their line). A completed level's
/// progress (the move to the next level, and through the coin total its score) is stored and written to disk as
/// the level completes, so NEXT only loads.
/// </summary>
public class GameStateManager : GameStateManagerBase
{
    private bool _subscribed;

    /// <summary>
    /// Runs the base initialisation in full, then subscribes to the screens' buttons, the player's death and
    /// the finish, until the machine is destroyed. Components that subscribed on creation (the coin total, analytics)
    /// therefore hear a button before this machine changes the level.
    /// </summary>
    protected override void Init()
    {
        base.Init();
        LevelCompleteUI.NextLevelButtonClickedEvent.Add(OnNextLevelButtonClicked);
        LevelFailedUI.RetryButtonClickedEvent.Add(OnRetryButtonClicked);
        PlayerLoseCondition.PlayerDiedEvent.Add(OnPlayerDied);
        Finish.PlayerReachedFinishEvent.Add(OnPlayerReachedFinish);
        MainMenuUI.SettingsButtonClickedEvent.Add(OnSettingsButtonClicked);
        SettingsUI.CloseSettingsButtonClickedEvent.Add(OnCloseSettingsButtonClicked);
        _subscribed = true;
    }

    /// <summary>A machine taken down with its scene stops answering the buttons, the death and the finish.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _subscribed = false;
            LevelCompleteUI.NextLevelButtonClickedEvent.Remove(OnNextLevelButtonClicked);
            LevelFailedUI.RetryButtonClickedEvent.Remove(OnRetryButtonClicked);
            PlayerLoseCondition.PlayerDiedEvent.Remove(OnPlayerDied);
            Finish.PlayerReachedFinishEvent.Remove(OnPlayerReachedFinish);
            MainMenuUI.SettingsButtonClickedEvent.Remove(OnSettingsButtonClicked);
            SettingsUI.CloseSettingsButtonClickedEvent.Remove(OnCloseSettingsButtonClicked);
        }
        base.OnDestroy();
    }

    private void OnNextLevelButtonClicked()
    {
        Log.Debug("Next level button clicked");
        var levelManager = LevelManagerBase.Instance
            ?? throw new InvalidOperationException("The next-level button was pressed but the scene has no level manager.");
        // Stored when the level completed; this only covers a NEXT that came without that (nothing is stored twice).
        levelManager.StoreLevelCompleted();
        RequestLevelLoad();
    }

    private void OnRetryButtonClicked()
    {
        Log.Debug("Retry level button clicked");
        RequestLevelLoad();
    }

    private void OnPlayerDied()
    {
        if (GameState == GameState.FinishGameplay)
        {
            Log.Info("<color=blue>Level complete</color>");
            // The progress is kept the moment it is earned: the move to the next level now, the score by the
            // coin total as it hears the change, then both sent to the disk at once (on the store's writer, so
            // this frame does not wait for it; whoever must see them on disk waits with Settings.WaitForWrites).
            LevelManagerBase.Instance?.StoreLevelCompleted();
            GameState = GameState.LevelComplete;
            Settings.Persist();
        }
        else if (GameState == GameState.Gameplay)
        {
            Log.Info("<color=blue>Level failed</color>");
            GameState = GameState.LevelFailed;
        }
    }

    private void OnPlayerReachedFinish()
    {
        if (GameState != GameState.Gameplay) return;
        Log.Info("<color=blue>Finish reached</color>");
        GameState = GameState.FinishGameplay;
    }

    private void OnSettingsButtonClicked()
    {
        Log.Debug("Settings button clicked");
        if (GameState == GameState.MainMenu) GameState = GameState.Settings;
    }

    private void OnCloseSettingsButtonClicked()
    {
        Log.Debug("Close settings button clicked");
        if (GameState == GameState.Settings) GameState = GameState.MainMenu;
    }
}
