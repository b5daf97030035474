using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>Authoring data of one place in a gate: where a panel stands, the panels to choose from and the one chosen.</summary>
public sealed class Slot
{
    /// <summary>Where the panel stands.</summary>
    public Transform? slot;

    /// <summary>The panel object placed there.</summary>
    public GameObject? selectedMultiplier;

    /// <summary>The placed panel's operation.</summary>
    public Multiplier? operation;

    /// <summary>The chosen entry of <see cref="multipliers"/>.</summary>
    public int index;

    /// <summary>Panel templates to choose from.</summary>
    public List<GameObject> multipliers = new();
}
