using System.Numerics;
using CoinTower.Content.Screens;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.UI;

/// <summary>The built screens on the game flow, played with real taps at the places the layout puts things.</summary>
public class GameScreensTests
{
    private sealed class Game : IDisposable
    {
        public Game(int width = 540, int height = 960)
        {
            Flow = new FlowScene(levelCount: 4);
            Engine.Input.Screen.Width = width;
            Engine.Input.Screen.Height = height;
            var variables = new ScreenVariables(levelIndex: Flow.LevelIndex);
            Screens = GameScreens.Build(variables, Flow.Root.Transform);
            Flow.Start();
        }

        public FlowScene Flow { get; }
        public GameScreens Screens { get; }
        public GameState State => Flow.State;

        public void Tap(Component target)
        {
            Flow.Host.Tap(CentreOf(target));
            Flow.Host.Step();
        }

        public void Key(bool submit = false, bool back = false)
        {
            if (submit) Flow.Host.Input.TapButton(InputButton.Enter);
            if (back) Flow.Host.Input.TapButton(InputButton.Escape);
            Flow.Host.Step();
        }

        /// <summary>Strikes keys or pad buttons together within one frame.</summary>
        public void Press(params InputButton[] buttons)
        {
            foreach (var b in buttons) Flow.Host.Input.PressButton(b);
            foreach (var b in buttons) Flow.Host.Input.ReleaseButton(b);
            Flow.Host.Step();
        }

        public Selectable? Focused => Flow.Host.Scene.UI.FocusShown ? Flow.Host.Scene.UI.Focused : null;

        public void Wait(float seconds) => Flow.Host.RunFor(seconds);

        public void Dispose() => Flow.Dispose();
    }

    private static Vector2 CentreOf(Component target)
    {
        var rect = target.GetComponent<RectTransform>()!;
        var c = target.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(c.X, c.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 960)]
    public void Taps_on_the_laid_out_screens_play_through_the_whole_flow(int width, int height)
    {
        using var game = new Game(width, height);
        Assert.True(game.Screens.MainMenu.IsShown);

        game.Tap(game.Screens.MainMenu.settingsButton!);
        Assert.Equal(GameState.Settings, game.State);
        game.Wait(0.3f);
        game.Tap(game.Screens.Settings.incrementLevelButton!);
        game.Tap(game.Screens.Settings.closeSettingsButton!);
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal("Level 2", game.Flow.LevelManager.CurrentLevelObject!.Name);
        game.Wait(0.3f);

        game.Tap(game.Screens.MainMenu.GetComponent<RectTransform>()!); // the middle of the screen
        Assert.Equal(GameState.Gameplay, game.State);
        game.Flow.CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
        PlayerLoseCondition.RaisePlayerDied();
        Assert.Equal(GameState.LevelComplete, game.State);
        game.Wait(0.3f);

        game.Tap(game.Screens.LevelComplete.nextLevelButton!);
        Assert.Equal("Level 3", game.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(GameState.MainMenu, game.State);
    }

    [Fact]
    public void The_keys_start_the_run_open_and_close_the_settings_pause_and_press_the_end_screens_buttons()
    {
        using var game = new Game();
        game.Key(back: true);
        Assert.Equal(GameState.Settings, game.State);
        game.Wait(0.3f);
        game.Key(back: true);
        Assert.Equal(GameState.MainMenu, game.State);
        game.Wait(0.3f);

        game.Key(submit: true);
        game.Flow.Host.Step();
        Assert.Equal(GameState.Gameplay, game.State);

        game.Key(back: true);
        Assert.True(game.Screens.Pause.IsPaused);
        Assert.Equal(0f, Time.Scale);
        game.Key(back: true);
        Assert.False(game.Screens.Pause.IsPaused);
        Assert.Equal(1f, Time.Scale);

        PlayerLoseCondition.RaisePlayerDied();
        game.Key(submit: true);
        Assert.Equal(GameState.LevelFailed, game.State); // the retry button is not there yet
        game.Wait(1.3f);
        game.Key(submit: true);
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal(2, game.Flow.Loaded.Count);
    }

    [Fact]
    public void Without_a_mouse_the_focus_ring_moves_between_the_buttons_in_reach_and_enter_or_A_presses_them()
    {
        using var game = new Game();
        Assert.Null(game.Focused);
        game.Press(InputButton.Right);
        Assert.Null(game.Focused); // the steering keys leave the menu's ring alone, so Space still starts

        game.Press(InputButton.Tab);
        Assert.Same(game.Screens.MainMenu.settingsButton, game.Focused);
        game.Press(InputButton.PadA);
        Assert.Equal(GameState.Settings, game.State);
        game.Wait(0.3f);

        // On the settings screen the ring goes round its buttons in reading order, and back again.
        var seen = new List<Selectable>();
        for (int i = 0; i < 20; i++)
        {
            game.Press(InputButton.Down);
            Assert.NotNull(game.Focused);
            if (!seen.Contains(game.Focused!)) seen.Add(game.Focused!);
        }
        Assert.Contains(game.Screens.Settings.closeSettingsButton!, seen);
        Assert.Contains(game.Screens.Settings.incrementLevelButton!, seen);
        Assert.Contains(game.Screens.Sound.GetComponent<Button>()!, seen);
        Assert.DoesNotContain(game.Screens.MainMenu.settingsButton!, seen);
        var here = game.Focused;
        game.Press(InputButton.Down);
        game.Flow.Host.Input.PressButton(InputButton.LeftShift);
        game.Press(InputButton.Tab);
        game.Flow.Host.Input.ReleaseButton(InputButton.LeftShift);
        Assert.Same(here, game.Focused);

        while (game.Focused != game.Screens.Sound.GetComponent<Button>()) game.Press(InputButton.Tab);
        bool sound = game.Screens.Sound.Enabled;
        game.Press(InputButton.Enter);
        Assert.Equal(!sound, game.Screens.Sound.Enabled);

        // Left and Right change a focused slider instead of moving on.
        var volume = game.Screens.Preferences.volumeSlider!;
        while (game.Focused != volume) game.Press(InputButton.Tab);
        game.Press(InputButton.Left);
        Assert.Same(volume, game.Focused);
        Assert.Equal(95, game.Screens.Preferences.VolumePercent);

        // Using the pointer hides the ring; Space then does what it does without one.
        game.Flow.Host.Input.Move(new Vector2(10, 10));
        game.Flow.Host.Step();
        Assert.Null(game.Focused);
        game.Press(InputButton.PadB);
        Assert.Equal(GameState.MainMenu, game.State);
    }

    [Fact]
    public void A_failed_screen_still_waiting_is_cancelled_by_a_reload_instead_of_showing_over_the_menu()
    {
        using var game = new Game();
        game.Key(submit: true);
        game.Flow.Host.Step();
        PlayerLoseCondition.RaisePlayerDied();
        Assert.Equal(GameState.LevelFailed, game.State);
        game.Wait(0.5f);

        game.Flow.StateMachine.RequestLevelLoad();
        game.Wait(1.5f);

        Assert.Equal(GameState.MainMenu, game.State);
        Assert.False(game.Screens.LevelFailed.IsShown, "the failed screen waited out its second and showed over the menu");
        Assert.True(game.Screens.MainMenu.IsShown);
    }

    [Fact]
    public void The_settings_hidden_sequence_opens_the_debug_panel_whose_level_buttons_load_at_once()
    {
        using var game = new Game();
        game.Tap(game.Screens.MainMenu.settingsButton!);
        game.Wait(0.3f);
        var sequence = game.Screens.HiddenSequence;
        Assert.False(game.Screens.Debug.panel!.ActiveSelf);

        foreach (var trigger in sequence.triggers)
            for (int i = 0; i < trigger.consecutiveClicks; i++) game.Tap(trigger.button!);

        Assert.True(game.Screens.Debug.panel!.ActiveSelf);
        var forward = game.Screens.Debug.panel.Transform.Find("Card/Next level")!.GameObject.GetComponent<Button>()!;
        game.Tap(forward);
        Assert.Equal("Level 2", game.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(GameState.MainMenu, game.State);
    }

    [Fact]
    public void A_tap_during_the_menu_fade_after_a_load_does_not_reach_the_buttons_of_the_screen_going_away()
    {
        using var game = new Game();
        game.Flow.DriveTo(GameState.LevelComplete);
        game.Wait(0.3f);
        game.Tap(game.Screens.LevelComplete.nextLevelButton!);
        Assert.Equal(GameState.MainMenu, game.State);

        // The level-complete screen is still fading out where the next button was: the tap goes to the menu.
        game.Tap(game.Screens.LevelComplete.nextLevelButton!);

        Assert.Equal("Level 2", game.Flow.LevelManager.CurrentLevelObject!.Name);
    }

    [Fact]
    public void The_level_complete_tally_counts_up_to_the_coins_at_the_finish_times_the_multiplier()
    {
        using var game = new Game();
        game.Screens.Variables.atFinish.Value = 24;
        game.Screens.Variables.multiplier.Value = 3;
        game.Flow.DriveTo(GameState.LevelComplete);
        game.Flow.Host.Step(5);
        Assert.False(game.Screens.Tally.finished);

        game.Wait(3f);

        Assert.True(game.Screens.Tally.finished);
        Assert.Equal("24", game.Screens.Tally.coinsLabel!.Text);
        Assert.Equal("\u00d73", game.Screens.Tally.multiplierLabel!.Text);
        Assert.Equal("72", game.Screens.Tally.scoreLabel!.Text);
    }
}
