namespace CoinTower.Editor.Document;

/// <summary>What can be selected and dragged in the editor: a waypoint or an item by its index, the finish or the stairs.</summary>
public readonly record struct SelectionKey(SelectionKind Kind, int Index = 0)
{
    public static SelectionKey Item(int index) => new(SelectionKind.Item, index);

    public static SelectionKey Waypoint(int index) => new(SelectionKind.Waypoint, index);

    public static readonly SelectionKey Finish = new(SelectionKind.Finish);

    public static readonly SelectionKey Stairs = new(SelectionKind.Stairs);

    public override string ToString() => Kind switch
    {
        SelectionKind.Item => $"items[{Index}]",
        SelectionKind.Waypoint => $"track.waypoints[{Index}]",
        SelectionKind.Finish => "finish",
        _ => "stairs",
    };
}
