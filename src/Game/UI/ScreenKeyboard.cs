using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// Turns the menu actions (<see cref="InputActions"/>) into the taps and clicks a player would make: submit
/// (Space, Enter, the pad's A) taps the main menu (starting the run), presses next level or retry on the end
/// screens; back (Esc, the pad's B) opens the settings from the main menu and closes them again; pause (Esc, the
/// pad's Start) pauses a run; any of the three resumes a paused one. A key presses a button only while a pointer could
/// (the button shown, interactable, its screen taking input), so a key never acts before its screen appears.
/// </summary>
public class ScreenKeyboard : Behaviour
{
    public MainMenuTap? mainMenuTap;
    public Button? settingsButton;
    public Button? closeSettingsButton;
    public Button? nextLevelButton;
    public Button? retryButton;
    public PauseMenu? pauseMenu;

    private readonly PointerEventData _keyTap = new();

    protected override void Update()
    {
        bool submit = InputActions.Submit;
        bool back = InputActions.Back;
        bool pause = InputActions.Pause;
        if (!submit && !back && !pause) return;
        if (pauseMenu is { IsPaused: true })
        {
            pauseMenu.SetPaused(false);
            return;
        }
        var machine = GameStateManagerBase.Instance;
        if (machine is null) return;
        switch (machine.GameState)
        {
            case GameState.MainMenu:
                if (back) Press(settingsButton);
                else if (mainMenuTap is { IsActiveAndEnabled: true } tap && TakesInput(tap)) tap.OnPointerDown(_keyTap);
                break;
            case GameState.Settings:
                if (back) Press(closeSettingsButton);
                break;
            case GameState.Gameplay:
            case GameState.FinishGameplay:
                if (pause) pauseMenu?.SetPaused(true);
                break;
            case GameState.LevelComplete:
                if (submit) Press(nextLevelButton);
                break;
            case GameState.LevelFailed:
                if (submit) Press(retryButton);
                break;
        }
    }

    /// <summary>Clicks the button as the pointer would, if the pointer could click it now.</summary>
    private static void Press(Button? button)
    {
        if (button is null || !button.IsInteractable() || !TakesInput(button)) return;
        button.OnClick.Invoke();
    }

    private static bool TakesInput(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return false;
        }
        return true;
    }
}
