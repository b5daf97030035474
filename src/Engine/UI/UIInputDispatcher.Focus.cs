using System.Numerics;
using CoinTower.Engine.Input;

namespace CoinTower.Engine.UI;

/// <summary>
/// The keyboard and pad focus: one selectable the player reaches without a pointer. The focus moves in reading
/// order (top to bottom, then left to right within a row) among the selectables the pointer could click now: interactable,
/// shown, focusable, and topmost at their centre, so a button under an overlay or on a screen fading out is passed over.
/// The ring is shown from the first move until the pointer is used again.
/// </summary>
public sealed partial class UIInputDispatcher
{
    /// <summary>Screen pixels within which two selectables count as one row.</summary>
    private const float RowTolerance = 12f;

    private Vector2 _lastPointerPosition;
    private bool _pointerSeen;

    /// <summary>The focused selectable, or null; it may be out of reach now (see <see cref="FocusShown"/>).</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True while the focus ring should be drawn: a focused selectable in reach, and no pointer use since the last move.</summary>
    public bool FocusShown => _focusVisible && Focused is not null && InReach(Focused);

    private bool _focusVisible;

    /// <summary>
    /// Moves the focus <paramref name="step"/> places on in reading order (negative goes back), wrapping round; the
    /// first move after the pointer was used shows the ring on the focused selectable, or the first one. False
    /// when no selectable is in reach.
    /// </summary>
    public bool MoveFocus(int step)
    {
        Tree.Refresh();
        bool wasShown = FocusShown;
        _focusVisible = true;
        if (step == 0) return FocusShown;
        if (wasShown)
        {
            for (int i = 0; i < Math.Abs(step); i++) Focused = Neighbour(Focused!, step > 0);
        }
        else
        {
            Focused = Focused is not null && InReach(Focused) ? Focused : Neighbour(null, forward: true);
        }
        return FocusShown;
    }

    /// <summary>Focuses <paramref name="selectable"/> (null clears the focus) and shows the ring when asked.</summary>
    public void Focus(Selectable? selectable, bool show)
    {
        Focused = selectable;
        _focusVisible = show && selectable is not null;
    }

    /// <summary>Presses the focused selectable as a click would: a button clicks, a toggle flips. False when the ring is not shown.</summary>
    public bool PressFocused()
    {
        if (!FocusShown) return false;
        switch (Focused)
        {
            case Button button:
                _scene.Guard(button, static b => ((Button)b).OnPointerClick(b.GameObject.Scene!.UI.EventData));
                return true;
            case Toggle toggle:
                _scene.Guard(toggle, static t => ((Toggle)t).OnPointerClick(t.GameObject.Scene!.UI.EventData));
                return true;
            default:
                return false;
        }
    }

    /// <summary>The pointer's press or movement hides the ring (the focus is kept for the next key).</summary>
    private void NoteFocusAgainstPointer(bool hasPointer, Vector2 position)
    {
        if (!hasPointer) return;
        if (Pointer.Pressed || (_pointerSeen && position != _lastPointerPosition)) _focusVisible = false;
        _lastPointerPosition = position;
        _pointerSeen = true;
    }

    /// <summary>True when the pointer could operate <paramref name="selectable"/> now.</summary>
    public bool InReach(Selectable selectable)
    {
        if (selectable.IsDestroyed || !selectable.Focusable || !selectable.IsInteractable()) return false;
        var centre = selectable.ScaleCentre();
        return ReferenceEquals(FindHandler<Selectable>(Tree.HitTest(centre)), selectable);
    }

    /// <summary>The next (or previous) selectable in reach in reading order after <paramref name="from"/>, wrapping; the first with none.</summary>
    private Selectable? Neighbour(Selectable? from, bool forward)
    {
        var list = Tree.Selectables;
        Selectable? best = null, wrap = null;
        var fromKey = from is null ? default : Key(from);
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (ReferenceEquals(candidate, from) || !InReach(candidate)) continue;
            var key = Key(candidate);
            if (from is null)
            {
                if (best is null || Before(key, Key(best))) best = candidate;
                continue;
            }
            bool ahead = forward ? Before(fromKey, key) : Before(key, fromKey);
            if (ahead && (best is null || (forward ? Before(key, Key(best)) : Before(Key(best), key)))) best = candidate;
            if (wrap is null || (forward ? Before(key, Key(wrap)) : Before(Key(wrap), key))) wrap = candidate;
        }
        return best ?? wrap ?? from;
    }

    /// <summary>Where a selectable sits for the reading order: its centre in screen pixels (y up).</summary>
    private static Vector2 Key(Selectable selectable) => selectable.ScaleCentre();

    /// <summary>
    /// Reading order: the higher first, and within a row (centres less than <see cref="RowTolerance"/> apart in
    /// height) the one further left first.
    /// </summary>
    private static bool Before(Vector2 a, Vector2 b)
    {
        if (MathF.Abs(a.Y - b.Y) > RowTolerance) return a.Y > b.Y;
        return a.X < b.X;
    }
}
