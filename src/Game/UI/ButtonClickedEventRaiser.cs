using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

/// <summary>
/// Put on a UI button: every click of it is announced through the one static <see cref="ButtonClickedEvent"/>,
/// so the button haptic (and a click sound) can answer every button in one place.
/// </summary>
public class ButtonClickedEventRaiser : Behaviour
{
    /// <summary>Whether this button's clicks ask for haptic feedback.</summary>
    public bool vibro = true;

    /// <summary>Whether this button's clicks ask for a click sound.</summary>
    public bool sound = true;

    /// <summary>Raised on every click of a button that carries a raiser, with its (vibro, sound) flags.</summary>
    public static StaticEvent<(bool vibro, bool sound)> ButtonClickedEvent { get; } = new();

    /// <summary>Takes the button on the own object and raises the event on each of its clicks; without a button it does nothing.</summary>
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Raise);

    private void Raise() => ButtonClickedEvent.Raise((vibro, sound));

    private static void Nothing((bool vibro, bool sound) flags)
    {
    }
}
