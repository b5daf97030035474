using CoinTower.Engine.Events;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// The settings screen: sound and vibration switches (authored in its contents), the level chooser and the
/// close button. The level buttons step through list positions (the stored level index becomes a position)
/// and wrap at both ends; the level they choose is loaded once, when the screen is closed.
/// </summary>
public class SettingsUI : BaseUI<SettingsUI>
{
    public Button? closeSettingsButton;
    public Button? decrementLevelButton;
    public Button? incrementLevelButton;

    /// <summary>Set by a level button; consumed by the close button. Cleared each time the screen shows.</summary>
    public bool levelReloadRequired;

    /// <summary>Raised when the close button is clicked.</summary>
    public static StaticEvent CloseSettingsButtonClickedEvent { get; } = new();

    public SettingsUI() => activeState = GameState.Settings;

    public override void Reset() => activeState = GameState.Settings;

    /// <summary>Wires the three buttons. The base initialisation is not run.</summary>
    protected override void Init()
    {
        Require(closeSettingsButton, nameof(closeSettingsButton)).OnClick.AddListener(OnCloseClicked);
        Require(decrementLevelButton, nameof(decrementLevelButton)).OnClick.AddListener(OnDecrementClicked);
        Require(incrementLevelButton, nameof(incrementLevelButton)).OnClick.AddListener(OnIncrementClicked);
    }

    public override void Activate(GameStateChange stateChangeInfo)
    {
        base.Activate(stateChangeInfo);
        levelReloadRequired = false;
    }

    /// <summary>The decrement button: one list position back, from the first to the last.</summary>
    public void OnDecrementClicked()
    {
        var levels = RequireLevelManager();
        int i = levels.CurrentLevelIndexWrappedWithLoopOffset - 1;
        if (i < 0) i = levels.LevelCount - 1;
        levels.SetLevelIndex(i);
        levelReloadRequired = true;
    }

    /// <summary>The increment button: one list position on, from the last to the first.</summary>
    public void OnIncrementClicked()
    {
        var levels = RequireLevelManager();
        int count = levels.LevelCount;
        int i = levels.CurrentLevelIndexWrappedWithLoopOffset + 1;
        if (count != 0) i %= count;
        levels.SetLevelIndex(i);
        levelReloadRequired = true;
    }

    /// <summary>
    /// The close button: loads the chosen level if a level button was pressed (the load itself returns the
    /// game to the main menu), then announces the close.
    /// </summary>
    public void OnCloseClicked()
    {
        if (levelReloadRequired)
        {
            RequireLevelManager().LoadLevel();
            levelReloadRequired = false;
        }
        RaiseCloseSettingsButtonClicked();
    }

    /// <summary>Announces a click on the close button.</summary>
    internal static void RaiseCloseSettingsButtonClicked() => CloseSettingsButtonClickedEvent.Raise();

    private Button Require(Button? button, string field)
        => button ?? throw new InvalidOperationException($"The settings screen on '{Name}' has no {field}.");

    private static LevelManagerBase RequireLevelManager()
        => LevelManagerBase.Instance ?? throw new InvalidOperationException("The settings screen's level buttons need a level manager in the scene.");
}
