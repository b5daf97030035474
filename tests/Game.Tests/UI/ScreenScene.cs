using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.UI;

/// <summary>
/// The game flow of <see cref="FlowScene"/> with the five screens and, optionally, a UI manager with a blend
/// table. Each screen is an object with a canvas group and one child, its contents, holding its buttons (plain
/// objects with a <see cref="Button"/>; tests click them through <see cref="Click"/>).
/// </summary>
public sealed class ScreenScene : IDisposable
{
    public ScreenScene(int levelCount = 3, bool withUIManager = true, int storedLevelIndex = -1, params BlendSetting[] blends)
    {
        Flow = new FlowScene(levelCount, storedLevelIndex: storedLevelIndex);
        Blends = new UIScreensBlends { Name = "Test blends" };
        Blends.blends.AddRange(blends);
        if (withUIManager) Flow.AddPart<UIManager>("UI manager").blends = Blends;

        MainMenu = AddScreen<MainMenuUI>("Main menu");
        MainMenu.settingsButton = AddButton(MainMenu, "Settings button");
        InGame = AddScreen<InGameUI>("In game");
        LevelComplete = AddScreen<LevelCompleteUI>("Level complete");
        LevelComplete.nextLevelButton = AddButton(LevelComplete, "Next button");
        LevelFailed = AddScreen<LevelFailedUI>("Level failed");
        LevelFailed.retryButton = AddButton(LevelFailed, "Retry button");
        Settings = AddScreen<SettingsUI>("Settings");
        Settings.closeSettingsButton = AddButton(Settings, "Close button");
        Settings.decrementLevelButton = AddButton(Settings, "Level down");
        Settings.incrementLevelButton = AddButton(Settings, "Level up");
    }

    public FlowScene Flow { get; }
    public UIScreensBlends Blends { get; }
    public MainMenuUI MainMenu { get; }
    public InGameUI InGame { get; }
    public LevelCompleteUI LevelComplete { get; }
    public LevelFailedUI LevelFailed { get; }
    public SettingsUI Settings { get; }

    public GameState State => Flow.State;

    public ScreenScene Start()
    {
        Flow.Start();
        return this;
    }

    public T AddScreen<T>(string name) where T : Behaviour, new()
    {
        var screen = Flow.AddPart<T>(name);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        var contents = new GameObject(name + " contents");
        contents.Transform.SetParent(screen.Transform);
        if (screen is MainMenuUI m) m.canvasGroup = group;
        else if (screen is InGameUI g) g.canvasGroup = group;
        else if (screen is LevelCompleteUI c) c.canvasGroup = group;
        else if (screen is LevelFailedUI f) f.canvasGroup = group;
        else if (screen is SettingsUI s) s.canvasGroup = group;
        return screen;
    }

    private static Button AddButton(Behaviour screen, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(screen.Transform.GetChild(0));
        return go.AddComponent<Button>();
    }

    /// <summary>A click on a button, as the UI step delivers it, then the rest of the frame.</summary>
    public void Click(Button button)
    {
        button.OnPointerClick(new PointerEventData());
        Flow.Host.Step();
    }

    public static float Alpha<T>(BaseUI<T> screen) where T : Manager<T> => screen.canvasGroup!.Alpha;

    public static bool Shown<T>(BaseUI<T> screen) where T : Manager<T> => screen.contents!.ActiveSelf;

    public void Dispose() => Flow.Dispose();
}
