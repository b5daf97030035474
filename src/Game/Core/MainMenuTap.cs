using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Core;

/// <summary>
/// The surface of the main menu that the player taps to start a run: it sits on a canvas element that
/// catches the pointer. Any pointer-down on it counts; it looks at neither the pointer nor the game state
/// (the input gate decides what a tap means).
/// </summary>
public class MainMenuTap : Behaviour, IPointerDownHandler
{
    /// <summary>Raised on every pointer-down on a tap surface.</summary>
    public static StaticEvent MainMenuTapEvent { get; } = new();

    /// <summary>The surface's pointer-down handler: announces the tap.</summary>
    public void OnPointerDown(PointerEventData eventData) => MainMenuTapEvent.Raise();
}
