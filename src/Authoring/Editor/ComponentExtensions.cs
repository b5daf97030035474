using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Editor;

/// <summary>
/// Hooks of the authoring editor that the tools call after they change something: mark an object changed,
/// record an undo step. The running game has no editor, so they do nothing.
/// </summary>
public static class ComponentExtensions
{
    /// <summary>Marks an object as changed for the editor to save; nothing in the game.</summary>
    public static void MarkDirty(EngineObject obj)
    {
    }

    /// <summary>Records an undo step for an object with a message; nothing in the game.</summary>
    public static void RecordForUndo(EngineObject obj, string message)
    {
    }

    /// <summary>Records one undo step for several objects with a message; nothing in the game.</summary>
    public static void RecordForUndo(IReadOnlyList<EngineObject> objects, string message)
    {
    }
}
