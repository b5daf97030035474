/*
 * Turns the frame's keys and pointer into edits of the document and moves of the camera.
 * HandleInput runs the keys, then the camera, then the pointer, and stores the pointer's place
 * last, because dragging measures from where it was a frame ago. A press chooses a Drag state,
 * holding may change it once the pointer has travelled far enough, and the release ends it.
 * Picking and dragging work from _handles and _widgets, which LayOut refills, so they answer to
 * what was last laid out. While a field is being typed into, it gets the keys before the shortcuts
 * do.
 */
using System.Globalization;
using System.Numerics;
using CoinTower.Editor.Document;
using CoinTower.Engine.Input;

namespace CoinTower.Editor.View;

/// <summary>The editor's pointer and keys: selection, dragging, the camera, typing into a number and the shortcuts.</summary>
public sealed partial class EditorSession
{
    /// <summary>Pixels a press must move before it is a drag rather than a click.</summary>
    private const float DragThreshold = 4f;

    /// <summary>Pixels round a handle within which a click takes it.</summary>
    private const float PickRadius = 14f;

    /// <summary>
    /// Refilled by LayOutOverlay: a world point for each thing that can be picked, with its reach
    /// in pixels. Pick, BoxSelect, FrameSelection and HandleHeight know a thing only once it has
    /// been laid out.
    /// </summary>
    private readonly List<(SelectionKey Key, Vector3 At, float Radius)> _handles = new();
    /// <summary>
    /// Places the selected items had when the drag began. MoveTo adds the whole movement to these
    /// rather than to the current places, so rounding does not pile up from frame to frame.
    /// </summary>
    private readonly List<(int Index, float Distance, float Offset)> _dragItems = new();
    private Drag _drag;
    private Vector2 _pressAt;
    private Vector2 _lastAt;
    private SelectionKey? _pressed;
    private (float Distance, float Offset) _grab;
    private Vector3 _grabWaypoint;
    /// <summary>
    /// Gap between the grabbed ground point and the waypoint itself; without it the waypoint would
    /// jump to the pointer when a drag starts.
    /// </summary>
    private Vector3 _grabOffset;
    private bool _moved;
    private string? _typingId;
    private string _typed = string.Empty;
    private Func<string, bool>? _commitTyped;

    /// <summary>
    /// What the held button is doing. Select is a press on a handle that has not moved yet: it ends
    /// as a click, or Hold turns it into Move, or into Pan with Shift. Widget keeps the rest of a
    /// press on a panel from acting on the scene.
    /// </summary>
    private enum Drag
    {
        None,
        Widget,
        Select,
        Move,
        Box,
        Orbit,
        Pan,
    }

    /// <summary>The widget being typed into and what has been typed so far; null id when nothing is.</summary>
    public (string? Id, string Text) Typing => (_typingId, _typed);

    private static bool Ctrl => Held(InputButton.LeftControl) || Held(InputButton.RightControl);

    private static bool Shift => Held(InputButton.LeftShift) || Held(InputButton.RightShift);

    private static bool Alt => Held(InputButton.LeftAlt) || Held(InputButton.RightAlt);

    /// <summary>A modifier counts when held, or pressed this frame at all: a chord struck faster than a frame (Ctrl+S) still reads as one.</summary>
    private static bool Held(InputButton button) => Controls.IsDown(button) || Controls.WentDown(button);

    /// <summary>The pointer in pixels from the top-left (the panels' and the box's frame).</summary>
    private static Vector2 TopLeft(Vector2 bottomLeft) => new(bottomLeft.X, Screen.Height - bottomLeft.Y);

    private void HandleInput()
    {
        var at = TopLeft(Pointer.Position);
        // While the close question is up, only its widgets and Escape are answered, so the level
        // cannot be edited behind it.
        if (AskingToClose)
        {
            if (Pointer.Pressed) ClickWidget(at);
            if (Controls.WentDown(InputButton.Escape)) AskingToClose = false;
            return;
        }
        HandleKeys();
        HandleCamera(at);
        HandlePointer(at);
        _lastAt = at;
    }

    private void HandleKeys()
    {
        // A key the field does not use falls through, so Ctrl+S still saves while typing, but X
        // goes into the text and does not delete the selection.
        if (_typingId is not null && Typed()) return;
        bool ctrl = Ctrl, shift = Shift;
        if (ctrl && Controls.WentDown(InputButton.Z))
        {
            if (shift) RedoStep();
            else UndoStep();
        }
        else if (ctrl && Controls.WentDown(InputButton.Y)) RedoStep();
        else if (ctrl && Controls.WentDown(InputButton.S)) Save();
        else if (ctrl && Controls.WentDown(InputButton.D)) Document.DuplicateSelection();
        else if (Controls.WentDown(InputButton.Delete) || Controls.WentDown(InputButton.X) || Controls.WentDown(InputButton.Backspace)) Document.DeleteSelection();
        else if (Controls.WentDown(InputButton.Insert)) InsertWaypoint();
        else if (Controls.WentDown(InputButton.F)) FrameSelection();
        else if (Controls.WentDown(InputButton.R)) ShowRoute = !ShowRoute;
        else if (Controls.WentDown(InputButton.P)) Play(shift);
        else if (Controls.WentDown(InputButton.Escape))
        {
            // Escape goes back one stage at a time: the first press puts away the armed kind, the
            // next clears the selection.
            if (ArmedKind is not null) ArmedKind = null;
            else Document.ClearSelection();
        }
    }

    private void UndoStep()
    {
        // Read before undoing, while the step is still the next one to undo.
        string? what = Document.History.NextUndo;
        Status = Document.Undo() ? $"Undone: {what}." : "Nothing to undo.";
    }

    private void RedoStep()
    {
        string? what = Document.History.NextRedo;
        Status = Document.Redo() ? $"Redone: {what}." : "Nothing to redo.";
    }

    /// <summary>Plays the level from the start, or with <paramref name="fromSelection"/> from the selected item's distance.</summary>
    public void Play(bool fromSelection)
    {
        // Only leaves a request, in track metres. A waypoint has a world position but no distance,
        // so it is projected onto the centre line; a selected finish or stairs gives 0.
        float from = 0f;
        if (fromSelection && Document.SelectedItem() is int item and >= 0) from = Document.Level.Items[item].Distance;
        else if (fromSelection && Document.Selection.Count > 0 && Document.Selection[0].Kind == SelectionKind.Waypoint)
            from = Document.Geometry.Nearest(Document.Level.Waypoints[Document.Selection[0].Index].Position).Distance;
        PlayRequest = from;
    }

    private void InsertWaypoint()
    {
        // Starts from the last waypoint, or -1 when there are none. With several waypoints
        // selected, the one latest in the selection's order counts.
        int after = Document.Level.Waypoints.Count - 1;
        foreach (var key in Document.Selection)
            if (key.Kind == SelectionKind.Waypoint) after = key.Index;
        Document.InsertWaypointAfter(after);
    }

    /// <summary>Points the camera at the selection (the whole track when nothing is selected).</summary>
    public void FrameSelection()
    {
        // Starts inside out, so the first point sets both corners, and a minimum still infinite
        // afterwards means that no handle matched.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var (key, at, _) in _handles)
        {
            if (Document.Selection.Count > 0 && !Document.IsSelected(key)) continue;
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }
        if (!float.IsFinite(min.X))
        {
            foreach (var point in Document.Geometry.Samples)
            {
                min = Vector3.Min(min, point);
                max = Vector3.Max(max, point);
            }
        }
        if (float.IsFinite(min.X)) View.Frame(min - new Vector3(2f), max + new Vector3(2f));
    }

    private void HandleCamera(Vector2 at)
    {
        // Keys turn and move the view by the second, whatever the frame rate.
        float dt = Engine.Timing.Time.UnscaledDelta;
        // The wheel works while typing; the return below holds back the movement keys and new
        // orbit or pan drags until the field is closed.
        if (Controls.Wheel != 0f) View.Zoom(Controls.Wheel);
        if (_typingId is not null) return;
        if (Controls.IsDown(InputButton.Left)) View.Orbit(-90f * dt, 0f);
        if (Controls.IsDown(InputButton.Right)) View.Orbit(90f * dt, 0f);
        if (Controls.IsDown(InputButton.Up)) View.Orbit(0f, 60f * dt);
        if (Controls.IsDown(InputButton.Down)) View.Orbit(0f, -60f * dt);
        // A held key covers the camera's own distance in a second, so panning looks about equally
        // fast near and far: from 20 m away it moves 20 m a second.
        float pan = View.Distance * dt;
        if (!Ctrl)
        {
            if (Controls.IsDown(InputButton.W)) PanFlat(0f, pan);
            if (Controls.IsDown(InputButton.S)) PanFlat(0f, -pan);
            if (Controls.IsDown(InputButton.A)) PanFlat(-pan, 0f);
            if (Controls.IsDown(InputButton.D)) PanFlat(pan, 0f);
        }
        if (Controls.IsDown(InputButton.Q) || Controls.IsDown(InputButton.PageDown)) View.Zoom(-3f * dt * 4f);
        if (Controls.IsDown(InputButton.E) || Controls.IsDown(InputButton.PageUp)) View.Zoom(3f * dt * 4f);

        var delta = at - _lastAt;
        if (Controls.WentDown(InputButton.MouseRight)) _drag = Drag.Orbit;
        if (Controls.WentDown(InputButton.MouseMiddle)) _drag = Drag.Pan;
        if (_drag == Drag.Orbit)
        {
            // 100 pixels turn the view by 30, in the same unit as the arrow keys' 90 a second.
            View.Orbit(delta.X * 0.3f, delta.Y * 0.3f);
            if (!Controls.IsDown(InputButton.MouseRight)) _drag = Drag.None;
        }
        else if (_drag == Drag.Pan && !Pointer.Held)
        {
            // Runs only without the primary button: a Shift+drag is Drag.Pan too, but Hold moves
            // that one, and handling it here as well would pan twice and end it at once.
            PanPixels(delta);
            if (!Controls.IsDown(InputButton.MouseMiddle)) _drag = Drag.None;
        }
    }

    /// <summary>Moves the camera's target over the ground: <paramref name="right"/> and <paramref name="forward"/> metres as the view faces.</summary>
    private void PanFlat(float right, float forward)
    {
        // Only the yaw is used, so the target keeps its height however steeply the view looks
        // down.
        var rotation = CoinTower.Engine.MathUtil.Euler(0f, View.Yaw, 0f);
        View.Target += Vector3.Transform(Vector3.UnitX, rotation) * right + Vector3.Transform(Vector3.UnitZ, rotation) * forward;
    }

    private void PanPixels(Vector2 delta)
    {
        // The signs below make the scene follow the pointer: 10 pixels right at 0.02 m a pixel
        // pans by -0.2.
        float scale = View.MetresPerPixel(_camera?.FieldOfView ?? 50f, Screen.Height);
        View.Pan(-delta.X * scale, delta.Y * scale);
    }

    private void HandlePointer(Vector2 at)
    {
        if (Pointer.Pressed) Press(at);
        if (Pointer.Held && _drag is not (Drag.None or Drag.Orbit)) Hold(at);
        if (Pointer.Released) Release(at);
    }

    private void Press(Vector2 at)
    {
        _pressAt = at;
        _moved = false;
        // A panel with nothing to click also counts, so a press never picks what lies behind it.
        if (ClickWidget(at))
        {
            _drag = Drag.Widget;
            return;
        }
        EndTyping(commit: true);
        _pressed = Pick(at);
        // Shift sets placing aside, so the view can be panned or the selection extended with a
        // kind still armed.
        if (ArmedKind is { } kind && !Shift)
        {
            if (GroundPoint(at, 0f) is { } ground)
            {
                var (d, o) = Document.Geometry.Nearest(ground);
                Document.PlaceItem(kind, d, o, free: Ctrl);
                Status = $"Placed {kind} at {Document.Level.Items[^1].Distance:0.0} m. Click again for another, Esc to stop.";
            }
            // No drag follows, so the release selects nothing even when a handle was under the
            // pointer.
            _drag = Drag.None;
            return;
        }
        _drag = _pressed is null ? (Shift ? Drag.Pan : Drag.Box) : Drag.Select;
    }

    private void Hold(Vector2 at)
    {
        // Once passed, the threshold no longer applies: coming back to within 4 pixels is still a
        // drag.
        if (!_moved && Vector2.Distance(at, _pressAt) < DragThreshold) return;
        bool starting = !_moved;
        _moved = true;
        switch (_drag)
        {
            case Drag.Select when _pressed is { } key && !Shift:
                // Grabbing something outside the selection selects it alone; grabbing a selected
                // thing keeps the whole selection.
                if (!Document.IsSelected(key)) Document.Select(key);
                _drag = Drag.Move;
                StartMove(key);
                MoveTo(at);
                break;
            case Drag.Select:
                _drag = Drag.Pan;
                break;
            case Drag.Move:
                MoveTo(at);
                break;
            case Drag.Box:
                SelectionBox = (_pressAt, at);
                break;
            case Drag.Pan when !starting:
                PanPixels(at - _lastAt);
                break;
        }
    }

    private void Release(Vector2 at)
    {
        switch (_drag)
        {
            case Drag.Select when _pressed is { } key:
                Document.Select(key, extend: Shift);
                break;
            case Drag.Move:
                Document.EndGesture(_pressed is { Kind: SelectionKind.Waypoint } ? "Move waypoint" : _pressed is { Kind: SelectionKind.Finish } ? "Move finish" : "Move items");
                break;
            case Drag.Box:
                // A box that never passed the threshold is a click on empty ground, which clears
                // the selection unless Shift is held.
                if (_moved) BoxSelect(_pressAt, at);
                else if (!Shift) Document.ClearSelection();
                SelectionBox = null;
                break;
        }
        _drag = Drag.None;
        _pressed = null;
    }

    private SelectionKey? Pick(Vector2 at)
    {
        if (_camera is null) return null;
        SelectionKey? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var (key, world, radius) in _handles)
        {
            var screen = _camera.WorldToScreenPoint(world);
            if (screen.Z <= 0f) continue;
            float d = Vector2.Distance(TopLeft(new Vector2(screen.X, screen.Y)), at);
            // Waypoints win ties: they sit on the centre line where items often stand too.
            float bias = key.Kind == SelectionKind.Waypoint ? -3f : 0f;
            // The bias changes the ranking, not the reach: a waypoint 10 pixels away scores 7 and
            // beats an item at 8. On equal scores the handle laid out first stays.
            if (d <= MathF.Max(PickRadius, radius) && d + bias < bestDistance)
            {
                best = key;
                bestDistance = d + bias;
            }
        }
        return best;
    }

    private void BoxSelect(Vector2 a, Vector2 b)
    {
        if (_camera is null) return;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var inside = new List<SelectionKey>();
        foreach (var (key, world, _) in _handles)
        {
            var screen = _camera.WorldToScreenPoint(world);
            if (screen.Z <= 0f) continue;
            var p = TopLeft(new Vector2(screen.X, screen.Y));
            // Tests the handle's point, not its drawn size, and includes the box's edges; the
            // stairs are left out.
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && key.Kind != SelectionKind.Stairs) inside.Add(key);
        }
        Document.SelectAll(inside, extend: Shift);
        Status = $"{Document.Selection.Count} selected.";
    }

    /// <summary>Where the ray through the pointer meets the level plane at <paramref name="height"/> metres; null when it does not (looking up).</summary>
    private Vector3? GroundPoint(Vector2 topLeft, float height)
    {
        if (_camera is null) return null;
        var ray = _camera.ScreenPointToRay(new Vector2(topLeft.X, Screen.Height - topLeft.Y));
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        // From 10 m above the plane with a direction Y of -0.5, t is 20; a negative t would lie
        // behind the ray's start.
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        return t > 0f ? ray.GetPoint(t) : null;
    }

    private void StartMove(SelectionKey key)
    {
        Document.BeginGesture();
        _dragItems.Clear();
        var level = Document.Level;
        foreach (var k in Document.Selection)
            if (k.Kind == SelectionKind.Item) _dragItems.Add((k.Index, level.Items[k.Index].Distance, level.Items[k.Index].Offset));
        float height = HandleHeight(key);
        // Takes the press point, not the current one, so the pixels spent on the threshold are
        // part of the move.
        var ground = GroundPoint(_pressAt, height) ?? Vector3.Zero;
        _grab = Document.Geometry.Nearest(ground);
        if (key.Kind == SelectionKind.Waypoint)
        {
            _grabWaypoint = level.Waypoints[key.Index].Position;
            _grabOffset = ground - _grabWaypoint;
        }
    }

    private float HandleHeight(SelectionKey key)
    {
        // The pointer touches an item or the finish at its handle, above the road, so the drag is
        // measured on a plane at that height; the road's own plane would give a shifted place in a
        // slanted view.
        foreach (var (k, at, _) in _handles)
            if (k == key) return key.Kind == SelectionKind.Waypoint ? Document.Level.Waypoints[key.Index].Position.Y : at.Y;
        return 0f;
    }

    private void MoveTo(Vector2 at)
    {
        if (_pressed is not { } key) return;
        bool free = Ctrl;
        if (key.Kind == SelectionKind.Waypoint)
        {
            int index = key.Index;
            Vector3 position;
            if (Alt)
            {
                float scale = View.MetresPerPixel(_camera?.FieldOfView ?? 50f, Screen.Height);
                // Screen y grows downward, so moving up gives a positive difference: 40 pixels at
                // 0.02 m each raise the waypoint 0.8 m. Without Ctrl the height is rounded to 0.1
                // m.
                float y = _grabWaypoint.Y + (_pressAt.Y - at.Y) * scale;
                position = _grabWaypoint with { Y = free ? y : MathF.Round(y * 10f) / 10f };
            }
            else
            {
                if (GroundPoint(at, _grabWaypoint.Y) is not { } ground) return;
                var p = ground - _grabOffset;
                // The height stays as grabbed, and X and Z snap to a half-metre grid in the world,
                // not along the track.
                position = free ? p with { Y = _grabWaypoint.Y } : new Vector3(Snap.Along(p.X), _grabWaypoint.Y, Snap.Along(p.Z));
            }
            Document.ChangeLive(level => level.Waypoints[index] = level.Waypoints[index] with { Position = position });
            return;
        }
        if (GroundPoint(at, HandleHeight(key)) is not { } point) return;
        var (d, o) = Document.Geometry.Nearest(point);
        float along = d - _grab.Distance, across = o - _grab.Offset;
        if (key.Kind == SelectionKind.Finish)
        {
            // The finish goes to the pointer's own distance, not by the distance moved since the
            // grab; anything before the start becomes 0.
            Document.ChangeLive(level => level.Finish = Snap.Along(Math.Max(0f, d), free));
            return;
        }
        Document.ChangeLive(level =>
        {
            foreach (var (index, distance, offset) in _dragItems)
            {
                // An item at 12 m, grabbed at 12.2 and dragged to 13.6, moves 1.4 to 13.4 and
                // rests at 13.5. Each item snaps by itself, so the spacing between them can change
                // slightly.
                level.Items[index].Distance = Snap.Along(Math.Max(0f, distance + along), free);
                level.Items[index].Offset = Snap.Across(offset + across, free);
            }
        });
    }

    // ---- typing into a number --------------------------------------------------------------------------

    private static readonly (InputButton Button, char Char)[] s_typedKeys =
    {
        (InputButton.Digit0, '0'), (InputButton.Digit1, '1'), (InputButton.Digit2, '2'), (InputButton.Digit3, '3'), (InputButton.Digit4, '4'),
        (InputButton.Digit5, '5'), (InputButton.Digit6, '6'), (InputButton.Digit7, '7'), (InputButton.Digit8, '8'), (InputButton.Digit9, '9'),
        (InputButton.Minus, '-'), (InputButton.Period, '.'), (InputButton.X, 'x'), (InputButton.Equal, '+'),
    };

    /// <summary>Starts typing into the widget <paramref name="id"/>; <paramref name="commit"/> takes the text and says whether it was taken.</summary>
    private void BeginTyping(string id, string start, Func<string, bool> commit)
    {
        EndTyping(commit: true);
        _typingId = id;
        _typed = start;
        _commitTyped = commit;
    }

    private void EndTyping(bool commit)
    {
        if (_typingId is null) return;
        var action = _commitTyped;
        string text = _typed;
        // Cleared before the action runs, so the field is closed even when the text is refused;
        // the refused text is then gone.
        _typingId = null;
        _commitTyped = null;
        if (commit && action is not null && !action(text)) Status = $"\"{text}\" is not a value this takes.";
    }

    /// <summary>Reads the keys as typing; true when a key was used so.</summary>
    private bool Typed()
    {
        if (Controls.WentDown(InputButton.Enter) || Controls.WentDown(InputButton.KeypadEnter))
        {
            EndTyping(commit: true);
            return true;
        }
        if (Controls.WentDown(InputButton.Escape))
        {
            EndTyping(commit: false);
            return true;
        }
        if (Controls.WentDown(InputButton.Backspace))
        {
            // Backspace counts as used even on empty text; otherwise it would go on to delete the
            // selection.
            if (_typed.Length > 0) _typed = _typed[..^1];
            return true;
        }
        bool any = false;
        foreach (var (button, c) in s_typedKeys)
        {
            if (!Controls.WentDown(button)) continue;
            _typed += Shift && c == '+' ? '+' : c;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Takes a point as the decimal sign whatever the system's language, and refuses text such as
    /// x3 as well as infinities.
    /// </summary>
    private static bool TryNumber(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
