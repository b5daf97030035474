using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>Authoring data of one gate layout: whether its slots are wide, and its slots.</summary>
public class Gates : Behaviour
{
    public bool isWide;

    public List<Slot> multipliers = new();
}
