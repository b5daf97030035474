using CoinTower.Engine.Events;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// The main menu, shown over the level after every load: the title, the level number, the coin total, the
/// tap-to-start surface and the settings button, whose click the state machine answers with the settings screen.
/// </summary>
public class MainMenuUI : BaseUI<MainMenuUI>
{
    /// <summary>Opens the settings.</summary>
    public Button? settingsButton;

    /// <summary>Raised when the settings button is clicked.</summary>
    public static StaticEvent SettingsButtonClickedEvent { get; } = new();

    public MainMenuUI() => activeState = GameState.MainMenu;

    public override void Reset() => activeState = GameState.MainMenu;

    /// <summary>Wires the settings button. The base initialisation is not run, so this screen is never flagged initialised.</summary>
    protected override void Init()
    {
        var button = settingsButton ?? throw new InvalidOperationException($"The main menu on '{Name}' has no settings button.");
        button.OnClick.AddListener(RaiseSettingsButtonClicked);
    }

    /// <summary>Announces a click on the settings button.</summary>
    internal static void RaiseSettingsButtonClicked() => SettingsButtonClickedEvent.Raise();
}
