namespace CoinTower.Editor.Document;

/// <summary>
/// Undo and redo of whole level states: every change pushes the level as it was before (with a line saying what
/// changed), so undoing any change, however it was made, is putting the earlier copy back. Keeps the last
/// <see cref="Capacity"/> changes.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Changes that can be undone, at most.</summary>
    public const int Capacity = 500;

    private readonly LinkedList<(string What, EditableLevel Level)> _undo = new();
    private readonly Stack<(string What, EditableLevel Level)> _redo = new();

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>What the next undo takes back; null when there is nothing to undo.</summary>
    public string? NextUndo => _undo.Last?.Value.What;

    public string? NextRedo => _redo.Count > 0 ? _redo.Peek().What : null;

    /// <summary>Records a change: <paramref name="before"/> is the level as it was. Anything undone before is forgotten.</summary>
    public void Record(string what, EditableLevel before)
    {
        _undo.AddLast((what, before));
        if (_undo.Count > Capacity) _undo.RemoveFirst();
        _redo.Clear();
    }

    /// <summary>The level before the last change, given the level now; null when there is nothing to undo.</summary>
    public EditableLevel? Undo(EditableLevel now)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push((last.Value.What, now));
        return last.Value.Level;
    }

    /// <summary>The level after the last undone change, given the level now; null when there is nothing to redo.</summary>
    public EditableLevel? Redo(EditableLevel now)
    {
        if (_redo.Count == 0) return null;
        var (what, level) = _redo.Pop();
        _undo.AddLast((what, now));
        return level;
    }
}
