namespace CoinTower.Editor.Document;

/// <summary>The kinds of thing the editor selects.</summary>
public enum SelectionKind
{
    Waypoint,
    Item,
    Finish,
    Stairs,
}
