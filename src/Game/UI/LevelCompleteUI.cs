using CoinTower.Engine.Events;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// The level-complete screen: the level's score and the next-level button. It shows on the change itself,
/// without a delay.
/// </summary>
public class LevelCompleteUI : BaseUI<LevelCompleteUI>
{
    /// <summary>Goes on to the next level.</summary>
    public Button? nextLevelButton;

    /// <summary>
    /// Raised when the next-level button is clicked. Listeners that subscribed on creation (the coin total,
    /// analytics) run before the state machine, which subscribes at initialisation and starts the next load.
    /// </summary>
    public static StaticEvent NextLevelButtonClickedEvent { get; } = new();

    public LevelCompleteUI() => activeState = GameState.LevelComplete;

    public override void Reset() => activeState = GameState.LevelComplete;

    /// <summary>Shows the next-level button, then wires it. The base initialisation is not run.</summary>
    protected override void Init()
    {
        var button = nextLevelButton ?? throw new InvalidOperationException($"The level-complete screen on '{Name}' has no next-level button.");
        ToggleNextButton(false);
        button.OnClick.AddListener(RaiseNextLevelButtonClicked);
    }

    /// <summary>Shows the next-level button exactly when <paramref name="showShoppingButton"/> is false.</summary>
    public void ToggleNextButton(bool showShoppingButton) => nextLevelButton?.GameObject.SetActive(!showShoppingButton);

    /// <summary>Announces a click on the next-level button.</summary>
    internal static void RaiseNextLevelButtonClicked() => NextLevelButtonClickedEvent.Raise();
}
