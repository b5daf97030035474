using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using static CoinTower.Game.Tests.UI.ScreenScene;

namespace CoinTower.Game.Tests.UI;

public class SettingsScreenTests
{
    [Fact]
    public void Opening_and_closing_the_settings_without_the_level_buttons_returns_to_the_menu_without_a_reload()
    {
        using var s = new ScreenScene().Start();

        s.Click(s.MainMenu.settingsButton!);
        Assert.Equal(GameState.Settings, s.State);
        Assert.True(Shown(s.Settings));
        Assert.False(Shown(s.MainMenu));

        s.Click(s.Settings.closeSettingsButton!);

        Assert.Equal(GameState.MainMenu, s.State);
        Assert.Single(s.Flow.Loaded);
        Assert.True(Shown(s.MainMenu));
    }

    [Theory]
    // levels, stored index, presses (+1 up, -1 down), stored index after the close
    [InlineData(3, 0, new[] { +1, +1 }, 2)]
    [InlineData(3, 2, new[] { +1, +1 }, 1)] // wraps past the last position
    [InlineData(10, 15, new[] { +1 }, 8)]   // index 15 plays position 7 with a loop from 2
    [InlineData(10, 15, new[] { -1 }, 6)]
    [InlineData(4, 0, new[] { -1 }, 3)]     // from the first position back to the last
    [InlineData(4, 1, new[] { +1, -1 }, 1)] // back where it was: still reloaded, since a button was pressed
    public void The_level_buttons_step_through_list_positions_and_the_close_reloads_once(int levels, int stored, int[] presses, int expected)
    {
        using var s = new ScreenScene(levelCount: levels, storedLevelIndex: stored).Start();
        s.Click(s.MainMenu.settingsButton!);

        foreach (int press in presses)
            s.Click(press > 0 ? s.Settings.incrementLevelButton! : s.Settings.decrementLevelButton!);
        Assert.True(s.Settings.levelReloadRequired);
        Assert.Single(s.Flow.Loaded); // nothing loads before the close
        s.Click(s.Settings.closeSettingsButton!);

        Assert.Equal(2, s.Flow.Loaded.Count);
        Assert.Equal(expected, Settings.GetInt("LevelIndex"));
        Assert.Equal($"Level {expected + 1}", s.Flow.LevelManager.CurrentLevelObject!.Name);
        Assert.Equal(GameState.MainMenu, s.State);
        Assert.False(s.Settings.levelReloadRequired);
    }

    [Fact]
    public void Showing_the_settings_again_forgets_a_level_choice_that_was_never_closed()
    {
        using var s = new ScreenScene().Start();
        s.Click(s.MainMenu.settingsButton!);
        s.Settings.levelReloadRequired = true;

        s.Settings.Activate(new GameStateChange(GameState.MainMenu, GameState.Settings));

        Assert.False(s.Settings.levelReloadRequired);
    }
}
