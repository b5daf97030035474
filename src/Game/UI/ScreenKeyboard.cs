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
/// Outside a running run, Tab, the arrows and the d-pad move the focus ring between the buttons the pointer could
/// press, Left and Right change a focused slider, and submit presses the focused button while the ring is shown.
/// </summary>
public class ScreenKeyboard : Behaviour
{
    public MainMenuTap? mainMenuTap;
    public Button? settingsButton;
    public Button? closeSettingsButton;
    public Button? nextLevelButton;
    public Button? retryButton;
    public PauseMenu? pauseMenu;

    /// <summary>The settings' preferences: back answers their reset question with no before it closes the settings.</summary>
    public PlayerPreferences? preferences;

    private readonly PointerEventData _keyTap = new();

    protected override void Update()
    {
        bool submit = InputActions.Submit;
        bool back = InputActions.Back;
        bool pause = InputActions.Pause;
        if (MoveFocus() || (submit && GameObject.Scene?.UI is { FocusShown: true } ui && ui.PressFocused())) return;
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
                if (back && preferences is { IsConfirmingReset: true }) preferences.CancelReset();
                else if (back) Press(closeSettingsButton);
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

    /// <summary>Moves the focus, or changes the focused slider; false when no key asked for either, or a run is going (the arrows steer then).</summary>
    private bool MoveFocus()
    {
        int step = InputActions.Navigate;
        if (step == 0 || GameObject.Scene?.UI is not { } ui) return false;
        var machine = GameStateManagerBase.Instance;
        bool running = machine is { GameState: GameState.Gameplay or GameState.FinishGameplay } && pauseMenu is not { IsPaused: true };
        if (running) return false;
        int adjust = InputActions.Adjust;
        // On the main menu Left and Right are the steering keys a player tries before starting: they must not
        // put the ring on the gear, or the Space that follows would open the settings instead of starting.
        if (machine is { GameState: GameState.MainMenu } && adjust != 0 && step == adjust) return false;
        if (adjust != 0 && ui is { FocusShown: true, Focused: Slider slider })
        {
            float range = slider.MaxValue - slider.MinValue;
            float change = range / SliderSteps;
            if (slider.WholeNumbers) change = MathF.Max(1f, MathF.Round(change));
            slider.Value += adjust * change;
            return true;
        }
        ui.MoveFocus(step);
        return true;
    }

    /// <summary>Presses of Left or Right that take a focused slider from one end to the other.</summary>
    public const int SliderSteps = 20;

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
