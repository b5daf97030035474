using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using static CoinTower.Game.Tests.UI.ScreenScene;

namespace CoinTower.Game.Tests.UI;

public class ScreenFrameworkTests
{
    [Fact]
    public void The_first_level_load_shows_only_the_main_menu_and_at_once()
    {
        using var s = new ScreenScene(blends: new BlendSetting(GameState.MainMenu, GameState.Gameplay, 0.5f)).Start();

        Assert.Equal(GameState.MainMenu, s.State);
        Assert.True(Shown(s.MainMenu));
        Assert.Equal(1f, Alpha(s.MainMenu));
        Assert.False(Shown(s.InGame) || Shown(s.LevelComplete) || Shown(s.LevelFailed) || Shown(s.Settings));
    }

    [Fact]
    public void A_blend_for_the_first_tap_fades_the_menu_out_and_the_game_display_in_over_half_a_second()
    {
        using var s = new ScreenScene(blends: new BlendSetting(GameState.MainMenu, GameState.Gameplay, 0.5f)).Start();

        s.Flow.TapToStart();
        Assert.Equal(GameState.Gameplay, s.State);
        Assert.Equal(1f, Alpha(s.MainMenu));
        Assert.Equal(0f, Alpha(s.InGame));
        Assert.True(Shown(s.InGame));
        Assert.False(s.MainMenu.canvasGroup!.BlocksRaycasts, "a screen fading out no longer takes the pointer");

        s.Flow.Host.Step(15);
        Assert.InRange(Alpha(s.MainMenu), 0.45f, 0.55f);
        Assert.InRange(Alpha(s.InGame), 0.45f, 0.55f);
        Assert.True(Shown(s.MainMenu), "the menu stays visible while it fades");

        s.Flow.Host.Step(16);
        Assert.Equal(0f, Alpha(s.MainMenu));
        Assert.Equal(1f, Alpha(s.InGame));
        Assert.False(Shown(s.MainMenu));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_row_for_the_change_or_without_a_UI_manager_both_screens_switch_at_once(bool withUIManager)
    {
        var unrelated = new BlendSetting(GameState.Gameplay, GameState.MainMenu, 0.5f);
        var firstTap = new BlendSetting(GameState.MainMenu, GameState.Gameplay, 0.5f);
        using var s = new ScreenScene(withUIManager: withUIManager, blends: withUIManager ? unrelated : firstTap).Start();

        s.Flow.TapToStart();

        Assert.False(Shown(s.MainMenu));
        Assert.Equal(0f, Alpha(s.MainMenu));
        Assert.True(Shown(s.InGame));
        Assert.Equal(1f, Alpha(s.InGame));
    }

    [Fact]
    public void A_screen_hidden_before_the_change_is_hidden_at_once_although_a_blend_exists()
    {
        using var s = new ScreenScene(blends: new BlendSetting(GameState.Gameplay, GameState.FinishGameplay, 0.5f)).Start();
        s.Flow.DriveTo(GameState.Gameplay);
        s.LevelFailed.contents!.SetActive(true); // as if something had shown it meanwhile

        s.Flow.DriveTo(GameState.FinishGameplay);

        Assert.False(Shown(s.LevelFailed));
        Assert.Equal(0f, Alpha(s.LevelFailed));
        // The game display was visible in Gameplay and is not in FinishGameplay by default: it fades.
        Assert.True(Shown(s.InGame));
        Assert.Equal(1f, Alpha(s.InGame));
    }

    [Fact]
    public void With_two_rows_for_the_same_change_the_first_in_the_list_wins()
    {
        using var s = new ScreenScene(blends: new[]
        {
            new BlendSetting(GameState.MainMenu, GameState.Gameplay, 0.2f),
            new BlendSetting(GameState.MainMenu, GameState.Gameplay, 1f),
        }).Start();

        s.Flow.TapToStart();
        s.Flow.Host.Step(13);

        Assert.Equal(1f, Alpha(s.InGame));
        Assert.False(Shown(s.MainMenu));
    }

    [Fact]
    public void A_change_that_keeps_a_screen_visible_fades_it_in_again_from_zero()
    {
        using var s = new ScreenScene(blends: new BlendSetting(GameState.Gameplay, GameState.FinishGameplay, 0.5f));
        s.InGame.activeState = GameState.Gameplay | GameState.FinishGameplay;
        s.Start().Flow.DriveTo(GameState.Gameplay);
        Assert.Equal(1f, Alpha(s.InGame));

        s.Flow.DriveTo(GameState.FinishGameplay);

        Assert.Equal(0f, Alpha(s.InGame));
        s.Flow.Host.Step(31);
        Assert.Equal(1f, Alpha(s.InGame));
        Assert.True(Shown(s.InGame));
    }

    [Fact]
    public void Opening_and_closing_the_settings_faster_than_the_fade_leaves_the_menu_shown()
    {
        using var s = new ScreenScene(blends: new[]
        {
            new BlendSetting(GameState.MainMenu, GameState.Settings, 0.25f),
            new BlendSetting(GameState.Settings, GameState.MainMenu, 0.25f),
        }).Start();

        s.Click(s.MainMenu.settingsButton!);
        s.Flow.Host.Step(3);
        s.Click(s.Settings.closeSettingsButton!);
        s.Flow.Host.Step(40);

        Assert.Equal(GameState.MainMenu, s.State);
        Assert.True(Shown(s.MainMenu), "the menu's earlier fade-out must not hide it once it is shown again");
        Assert.Equal(1f, Alpha(s.MainMenu));
        Assert.False(Shown(s.Settings));
    }

    [Fact]
    public void The_level_failed_screen_shows_its_delay_after_the_failure_then_fades_by_the_table()
    {
        using var s = new ScreenScene(blends: new BlendSetting(GameState.Gameplay, GameState.LevelFailed, 0.5f)).Start();
        s.Flow.DriveTo(GameState.LevelFailed);

        s.Flow.Host.RunFor(0.95f);
        Assert.False(Shown(s.LevelFailed), "not before its delay of 1 s");

        s.Flow.Host.RunFor(0.1f);
        Assert.True(Shown(s.LevelFailed));
        Assert.True(s.LevelFailed.canvasGroup!.BlocksRaycasts);
        Assert.InRange(Alpha(s.LevelFailed), 0f, 0.2f);

        s.Flow.Host.RunFor(0.5f);
        Assert.Equal(1f, Alpha(s.LevelFailed));
    }

    [Fact]
    public void The_level_complete_screen_shows_on_the_change_itself()
    {
        using var s = new ScreenScene().Start();
        s.Flow.DriveTo(GameState.LevelComplete);

        Assert.True(Shown(s.LevelComplete));
        Assert.True(s.LevelComplete.nextLevelButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_level_complete_screen_hides_its_next_button_while_the_shop_button_shows_and_brings_it_back_after()
    {
        using var s = new ScreenScene().Start();
        s.Flow.DriveTo(GameState.LevelComplete);
        var next = s.LevelComplete.nextLevelButton!.GameObject;

        s.LevelComplete.ToggleNextButton(true);
        Assert.False(next.ActiveSelf);
        s.LevelComplete.ToggleNextButton(false);
        Assert.True(next.ActiveSelf);
        Assert.True(Shown(s.LevelComplete));
    }

    [Fact]
    public void The_end_screens_buttons_load_the_next_level_or_the_same_one_again()
    {
        using var s = new ScreenScene().Start();
        s.Flow.DriveTo(GameState.LevelComplete);
        s.Click(s.LevelComplete.nextLevelButton!);
        Assert.Equal("Level 2", s.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.True(Shown(s.MainMenu));
        Assert.False(Shown(s.LevelComplete));

        s.Flow.DriveTo(GameState.LevelFailed);
        s.Click(s.LevelFailed.retryButton!);
        Assert.Equal(GameState.LevelFailed, s.State); // its screen, and so the button, shows a second later
        s.Flow.Host.RunFor(1.1f);
        s.Click(s.LevelFailed.retryButton!);
        Assert.Equal("Level 2", s.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(GameState.MainMenu, s.State);
        Assert.Equal(3, s.Flow.Loaded.Count);
    }

    [Fact]
    public void A_screen_without_its_button_names_itself_when_it_initialises()
    {
        using var s = new ScreenScene();
        s.LevelFailed.retryButton = null;
        s.Flow.Host.Scene.RethrowCallbackExceptions = true;

        var error = Assert.Throws<InvalidOperationException>(() => s.Start());
        Assert.Contains("retry button", error.Message);
    }

    [Fact]
    public void Screens_other_than_the_game_display_are_never_flagged_initialised()
    {
        using var s = new ScreenScene().Start();

        Assert.True(Manager<InGameUI>.Initialized);
        Assert.False(Manager<MainMenuUI>.Initialized);
        Assert.False(Manager<SettingsUI>.Initialized);
        Assert.False(Manager<LevelCompleteUI>.Initialized);
        Assert.False(Manager<LevelFailedUI>.Initialized);
    }
}
