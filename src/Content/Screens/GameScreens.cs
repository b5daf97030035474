using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.UI;

namespace CoinTower.Content.Screens;

/// <summary>
/// Builds the game's screens on one canvas: the UI manager with the blend table, the main menu, the in-game
/// display, the level-complete, level-failed and settings screens, the pause overlay, the debug panel behind
/// the settings' hidden sequence and the frame-time readout, plus the keyboard's part. Laid out for a portrait
/// phone (1080 x 1920 reference) and kept whole at any window shape. The tree is built switched off and
/// switched on at the end (or with <c>parent</c>, when that is switched on), so every screen finds its contents
/// on creation.
/// </summary>
public sealed class GameScreens
{
    /// <summary>Seconds of the fades between the main flow's states.</summary>
    public const float FadeSeconds = 0.25f;

    private GameScreens(ScreenVariables variables) => Variables = variables;

    public ScreenVariables Variables { get; }
    public Canvas Canvas { get; private set; } = null!;
    public UIManager UIManager { get; private set; } = null!;
    public UIScreensBlends Blends { get; private set; } = null!;
    public MainMenuUI MainMenu { get; internal set; } = null!;
    public MainMenuTap Tap { get; internal set; } = null!;
    public InGameUI InGame { get; internal set; } = null!;
    public LevelCompleteUI LevelComplete { get; internal set; } = null!;
    public ScoreTally Tally { get; internal set; } = null!;
    public LevelFailedUI LevelFailed { get; internal set; } = null!;
    public SettingsUI Settings { get; internal set; } = null!;
    public SoundsToggle Sound { get; internal set; } = null!;
    public VibrationToggle Vibration { get; internal set; } = null!;
    public PlayerPreferences Preferences { get; internal set; } = null!;
    public HiddenActivator HiddenSequence { get; internal set; } = null!;
    public DebugPanel Debug { get; internal set; } = null!;
    public PauseMenu Pause { get; internal set; } = null!;
    public ScreenKeyboard Keyboard { get; private set; } = null!;
    public LevelFileNotice LevelFileNotice { get; private set; } = null!;

    /// <summary>
    /// The blend table of the main flow: soft fades between the menu and the run, into and out of the end
    /// screens, and into and out of the settings. The first load (from None) has no row, so it shows the menu
    /// at once instead of fading every other screen out over the level.
    /// </summary>
    public static UIScreensBlends DefaultBlends()
    {
        var blends = new UIScreensBlends { Name = "Screen blends" };
        blends.blends.Add(new BlendSetting(GameState.MainMenu, GameState.Gameplay, FadeSeconds));
        blends.blends.Add(new BlendSetting(GameState.MainMenu, GameState.Settings, FadeSeconds));
        blends.blends.Add(new BlendSetting(GameState.Settings, GameState.MainMenu, FadeSeconds));
        blends.blends.Add(new BlendSetting(GameState.FinishGameplay, GameState.LevelComplete, FadeSeconds));
        blends.blends.Add(new BlendSetting(GameState.Gameplay, GameState.LevelFailed, FadeSeconds));
        blends.blends.Add(new BlendSetting(GameState.LevelComplete, GameState.MainMenu, FadeSeconds));
        blends.blends.Add(new BlendSetting(GameState.LevelFailed, GameState.MainMenu, FadeSeconds));
        return blends;
    }

    /// <summary>Builds the screens under <paramref name="parent"/> (or at the top of the current scene) and returns them.</summary>
    public static GameScreens Build(ScreenVariables variables, Transform? parent = null, UIScreensBlends? blends = null)
    {
        var screens = new GameScreens(variables);
        var canvas = Canvas.Create("Screens");
        var root = canvas.GameObject;
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        screens.Canvas = canvas;
        root.AddComponent<AdaptiveCanvasScaler>();
        screens.Blends = blends ?? DefaultBlends();
        screens.UIManager = root.AddComponent<UIManager>();
        screens.UIManager.blends = screens.Blends;

        var top = canvas.RectTransform;
        // Later siblings draw on top: the run's display lowest, the settings and the pause overlay highest.
        var pauseButton = ScreenLayouts.BuildInGame(screens, top);
        ScreenLayouts.BuildMainMenu(screens, top);
        ScreenLayouts.BuildLevelComplete(screens, top);
        ScreenLayouts.BuildLevelFailed(screens, top);
        var frameTime = ScreenLayouts.BuildFrameTime(top);
        ScreenLayouts.BuildSettings(screens, top, frameTime);
        ScreenLayouts.BuildPause(screens, top, pauseButton);
        screens.LevelFileNotice = ScreenLayouts.BuildLevelFileNotice(top);
        frameTime.Transform.SetAsLastSibling();

        var keys = root.AddComponent<ScreenKeyboard>();
        keys.mainMenuTap = screens.Tap;
        keys.settingsButton = screens.MainMenu.settingsButton;
        keys.closeSettingsButton = screens.Settings.closeSettingsButton;
        keys.nextLevelButton = screens.LevelComplete.nextLevelButton;
        keys.retryButton = screens.LevelFailed.retryButton;
        keys.pauseMenu = screens.Pause;
        keys.preferences = screens.Preferences;
        screens.Keyboard = keys;

        root.SetActive(true);
        return screens;
    }

    /// <summary>A screen object filling the canvas with its canvas group, and its contents (switched off until its state comes).</summary>
    internal static (T Screen, RectTransform Contents) MakeScreen<T>(RectTransform parent, string name) where T : Behaviour, new()
    {
        var rect = UIStyle.Fill(name, parent);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<T>();
        switch (screen)
        {
            case MainMenuUI s: s.canvasGroup = group; break;
            case InGameUI s: s.canvasGroup = group; break;
            case LevelCompleteUI s: s.canvasGroup = group; break;
            case LevelFailedUI s: s.canvasGroup = group; break;
            case SettingsUI s: s.canvasGroup = group; break;
        }
        var contents = UIStyle.Fill("Contents", rect);
        contents.GameObject.SetActive(false);
        group.Alpha = 0f;
        return (screen, contents);
    }

    internal static Color Dark(float alpha) => new(0.07f, 0.09f, 0.18f, alpha);
}
