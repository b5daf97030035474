namespace CoinTower.Engine.UI;

/// <summary>How a selectable looks: its tint comes from the colour for its state.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
