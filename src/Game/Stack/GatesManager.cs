using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>Authoring data for arranging gate panels: the gate in use and one template per layout.</summary>
public class GatesManager : Behaviour
{
    /// <summary>The gate layouts: one narrow slot, one wide slot, or two slots.</summary>
    public enum Slots
    {
        SingleNarrow = 0,
        SingleWide = 1,
        Two = 2,
    }

    /// <summary>The gate in use.</summary>
    public Gates? gates;

#pragma warning disable IDE1006 // The level data knows the layouts by these names.
    public Gates? gates_1Slot_Narrow;

    public Gates? gates_1Slot_Wide;

    public Gates? gates_2Slots;
#pragma warning restore IDE1006
}
