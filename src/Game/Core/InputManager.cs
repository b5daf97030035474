using System.Collections;
using CoinTower.Engine.Events;

namespace CoinTower.Game.Core;

/// <summary>
/// The input gate: after each level load it waits for a tap on the main menu's tap surface and turns the
/// first one into a single <see cref="FirstInputDetectedEvent"/>. A tap made before the load is forgotten,
/// and the earliest detection is one frame after the load.
/// Hears menu taps and level loads from creation (Awake) until destroyed, so a load restarts the wait before the
/// state machine (subscribed at its start) shows the menu.
/// </summary>
public class InputManager : Manager<InputManager>
{
    private bool tapRegistered;

    /// <summary>Raised once per completed wait for input; the state machine switches to Gameplay inside it.</summary>
    public static StaticEvent FirstInputDetectedEvent { get; } = new();

    /// <summary>
    /// One wait for the first tap: forgets earlier taps, then checks once per frame. A load while a wait
    /// is pending starts a second wait; both end on the same tap.
    /// </summary>
    public IEnumerator WaitForPlayerInput()
    {
        tapRegistered = false;
        while (!tapRegistered) yield return null;
        FirstInputDetectedEvent.Raise();
    }

    protected override void Awake()
    {
        MainMenuTap.MainMenuTapEvent.Add(OnMainMenuTap);
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
    }

    protected override void OnDestroy()
    {
        MainMenuTap.MainMenuTapEvent.Remove(OnMainMenuTap);
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
    }

    private void OnMainMenuTap() => tapRegistered = true;

    private void OnLevelLoaded(Level level)
    {
        // A disabled gate cannot run a routine; the run then simply never starts, as with no gate at all.
        if (IsActiveAndEnabled) StartRoutine(WaitForPlayerInput());
    }
}
