/*
 * Rebuilds what the editor shows: lists of lines, markers and pick handles for the scene, and one
 * list of widgets for the panels. LayOut clears and refills them, and the side, verdict and
 * problem panels stack by handing on the y below the last row. The widgets' order matters: a
 * background goes in before its contents, because ClickWidget searches from the end. Many clicks
 * keep the values they were laid out with, so a button steps from the number shown beside it. The
 * pointer code picks and drags by the handles made here.
 */
using System.Globalization;
using System.Numerics;
using CoinTower.Editor.Document;
using CoinTower.Engine;
using CoinTower.Engine.Input;

namespace CoinTower.Editor.View;

/// <summary>The editor's overlay and panels, laid out again every frame from the document, the selection and the verdict.</summary>
public sealed partial class EditorSession
{
    /// <summary>Height of one panel row in pixels.</summary>
    public const float Row = 24f;

    /// <summary>Width of the right-hand panels in pixels.</summary>
    public const float SideWidth = 320f;

    /// <summary>Width of the palette in pixels.</summary>
    public const float PaletteWidth = 150f;

    /// <summary>
    /// Operations offered as buttons. ItemPanel divides its row by eight to fit them, so a change
    /// in their number needs a change there too.
    /// </summary>
    private static readonly string[] s_operations = { "+5", "+10", "+20", "-5", "-10", "x2", "x3", "x0.5" };
    private static readonly Color s_centre = new(1f, 0.85f, 0.2f);
    private static readonly Color s_waypoint = new(1f, 1f, 1f);
    private static readonly Color s_selected = new(1f, 0.5f, 0.1f);
    private static readonly Color s_item = new(0.3f, 0.9f, 1f);
    private static readonly Color s_problem = new(1f, 0.15f, 0.15f);
    private static readonly Color s_route = new(0.2f, 1f, 0.35f);
    private static readonly Color s_finish = new(1f, 0.3f, 1f);
    /// <summary>
    /// For the straight lines from waypoint to waypoint, fainter than the centre line, which
    /// follows the curve.
    /// </summary>
    private static readonly Color s_control = new(0.75f, 0.75f, 0.75f, 0.7f);

    private void LayOut()
    {
        LayOutOverlay();
        _widgets.Clear();
        if (AskingToClose)
        {
            // With only the question's widgets in the list, a click cannot reach a panel behind
            // it; the overlay has been laid out all the same.
            CloseQuestion();
            return;
        }
        Palette();
        float y = SidePanel();
        y = VerdictPanel(y + 8f);
        ProblemsPanel(y + 8f);
        float h = Screen.Height;
        _widgets.Add(new PanelWidget(0f, h - Row, Screen.Width, Row, string.Empty, WidgetStyle.Panel));
        _widgets.Add(new PanelWidget(8f, h - Row, Screen.Width - 16f, Row, Status, WidgetStyle.Label, Id: "status"));
    }

    // ---- overlay ---------------------------------------------------------------------------------------

    private void LayOutOverlay()
    {
        // Emptied together, because a handle left from a deleted item would carry an index that
        // may no longer exist.
        _lines.Clear();
        _markers.Clear();
        _handles.Clear();
        var level = Document.Level;
        var geometry = Document.Geometry;
        // Six centimetres keep the lines from lying exactly in the road's surface.
        var lift = new Vector3(0f, 0.06f, 0f);
        var samples = geometry.Samples;
        // Joins neighbouring samples, so a track of no length, which has a single sample, draws no
        // line.
        for (int i = 1; i < samples.Length; i++) _lines.Add(new OverlayLine(samples[i - 1] + lift, samples[i] + lift, s_centre));

        for (int i = 0; i < level.Waypoints.Count; i++)
        {
            var key = SelectionKey.Waypoint(i);
            var at = level.Waypoints[i].Position;
            if (i > 0) _lines.Add(new OverlayLine(level.Waypoints[i - 1].Position + lift, at + lift, s_control));
            _markers.Add(new OverlayMarker(at + lift, Document.IsSelected(key) ? 9f : 7f, Tint(key, s_waypoint), $"W{i}"));
            // The handle takes the waypoint's true position, without the lift given to what is
            // drawn.
            _handles.Add((key, at, 9f));
        }

        for (int i = 0; i < level.Items.Count; i++)
        {
            var item = level.Items[i];
            var key = SelectionKey.Item(i);
            // A kind the catalogue does not know still gets a small box, so it can be seen,
            // selected and deleted.
            float hw = 0.3f, hl = 0.3f;
            if (Document.Catalog.TryGet(item.Kind, out var kind))
            {
                hw = kind.HalfWidth;
                hl = kind.HalfLength;
            }
            var color = Tint(key, s_item);
            // Two outlines, at 0.1 and 0.9 m, mark the item's bottom and top; its handle sits
            // midway at 0.5 m, the height at which a drag is measured.
            Footprint(geometry, item.Distance, item.Offset, hw, hl, color, 0.1f);
            Footprint(geometry, item.Distance, item.Offset, hw, hl, color, 0.9f);
            var centre = geometry.Point(item.Distance, item.Offset) + new Vector3(0f, 0.5f, 0f);
            _markers.Add(new OverlayMarker(centre, Document.IsSelected(key) ? 6f : 4f, color, HasProblem(key) ? "!" : null));
            _handles.Add((key, centre, 12f));
        }

        // Without a finish the stairs get no handle either, as their marker is placed from it.
        if (level.Finish is { } finish)
        {
            var key = SelectionKey.Finish;
            var color = Tint(key, s_finish);
            float half = level.Width * 0.5f;
            _lines.Add(new OverlayLine(geometry.Point(finish, -half) + lift, geometry.Point(finish, half) + lift, color));
            var at = geometry.Point(finish, 0f) + new Vector3(0f, 1.5f, 0f);
            _markers.Add(new OverlayMarker(at, 8f, color, "Finish"));
            _handles.Add((key, at, 10f));
            if (level.Stairs is not null)
            {
                var stairsKey = SelectionKey.Stairs;
                var stairsColor = Tint(stairsKey, s_finish);
                // Point stops at the track's end: with the finish at 98 m on a 100 m track, this
                // marker stands at 100 m, not 102.
                var stairsAt = geometry.Point(finish + 4f, 0f) + new Vector3(0f, 1.5f, 0f);
                _markers.Add(new OverlayMarker(stairsAt, 8f, stairsColor, $"Stairs ({level.Stairs.Multipliers.Count})"));
                _handles.Add((stairsKey, stairsAt, 10f));
            }
        }

        // The version is not compared here, so the last route stays in view while a newer one is
        // planned.
        if (ShowRoute && Verdict is { } verdict) Route(geometry, verdict.Route);
    }

    /// <summary>
    /// Corners are placed by distance and offset, so the rectangle turns with the road: an item at
    /// 10 m with a half length of 0.3 reaches from 9.7 to 10.3. The edges between corners are
    /// straight even on a bend.
    /// </summary>
    private void Footprint(TrackGeometry geometry, float d, float o, float hw, float hl, Color color, float height)
    {
        var up = new Vector3(0f, height, 0f);
        var a = geometry.Point(d - hl, o - hw) + up;
        var b = geometry.Point(d - hl, o + hw) + up;
        var c = geometry.Point(d + hl, o + hw) + up;
        var e = geometry.Point(d + hl, o - hw) + up;
        _lines.Add(new OverlayLine(a, b, color));
        _lines.Add(new OverlayLine(b, c, color));
        _lines.Add(new OverlayLine(c, e, color));
        _lines.Add(new OverlayLine(e, a, color));
    }

    private void Route(TrackGeometry geometry, IReadOnlyList<Vector2> route)
    {
        // Higher than the centre line's 0.06, so the route shows above it where the two run
        // together.
        var lift = new Vector3(0f, 0.12f, 0f);
        for (int i = 1; i < route.Count; i++)
        {
            var from = route[i - 1];
            var to = route[i];
            // X is the distance along and Y the offset across. Pieces of about a metre or less let
            // a leg follow bends: 10 to 13.2 m gives 4 pieces of 0.8. A purely sideways leg gets
            // one piece; legs beyond 400 m get longer pieces.
            int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(to.X - from.X)), 1, 400);
            var previous = geometry.Point(from.X, from.Y) + lift;
            for (int s = 1; s <= steps; s++)
            {
                var p = Vector2.Lerp(from, to, s / (float)steps);
                var next = geometry.Point(p.X, p.Y) + lift;
                _lines.Add(new OverlayLine(previous, next, s_route));
                previous = next;
            }
        }
    }

    /// <summary>The colour a thing is marked in: red with a problem, else orange when selected, else <paramref name="normal"/>.</summary>
    private Color Tint(SelectionKey key, Color normal) => HasProblem(key) ? s_problem : Document.IsSelected(key) ? s_selected : normal;

    /// <summary>
    /// Goes through the problem list anew for each thing tinted; a problem without a subject
    /// matches none.
    /// </summary>
    private bool HasProblem(SelectionKey key)
    {
        foreach (var (_, subject) in Document.Problems)
            if (subject == key) return true;
        return false;
    }

    // ---- panels ----------------------------------------------------------------------------------------

    private void Add(float x, float y, float w, string text, WidgetStyle style, Action? click = null, string? id = null)
        => _widgets.Add(new PanelWidget(x, y, w, Row - 2f, text, style, click, id));

    private void Palette()
    {
        float x = 8f, y = 8f, w = PaletteWidth;
        var names = Document.Catalog.Names.ToList();
        // The height is set before the rows exist: eight rows besides the kinds, and one to spare.
        // Adding rows below means raising the 9.
        _widgets.Add(new PanelWidget(0f, 0f, w + 16f, (names.Count + 9) * Row + 16f, string.Empty, WidgetStyle.Panel));
        Add(x, y, w, "Place (click, then road)", WidgetStyle.Heading);
        y += Row;
        foreach (var name in names)
        {
            string kind = name;
            // Clicking the armed kind again puts it away.
            Add(x, y, w, kind, ArmedKind == kind ? WidgetStyle.ButtonOn : WidgetStyle.Button, () => ArmedKind = ArmedKind == kind ? null : kind, "palette:" + kind);
            y += Row;
        }
        y += 6f;
        Add(x, y, w, "Track", WidgetStyle.Heading);
        y += Row;
        Add(x, y, 28f, "-", WidgetStyle.Button, () => Document.SetWidth(Document.Level.Width - 0.5f), "width:-");
        Add(x + 30f, y, w - 60f, $"width {Document.Level.Width.ToString("0.0", CultureInfo.InvariantCulture)} m", WidgetStyle.Label, id: "width");
        Add(x + w - 28f, y, 28f, "+", WidgetStyle.Button, () => Document.SetWidth(Document.Level.Width + 0.5f), "width:+");
        y += Row;
        Add(x, y, w, "Insert waypoint (Ins)", WidgetStyle.Button, InsertWaypoint, "insert-waypoint");
        y += Row;
        Add(x, y, w, "Duplicate (Ctrl+D)", WidgetStyle.Button, Document.DuplicateSelection, "duplicate");
        y += Row;
        Add(x, y, w, "Delete (Del)", WidgetStyle.Button, Document.DeleteSelection, "delete");
        y += Row;
        // Two halves with a 4-pixel gap: at 150 wide each is 73, and the second starts 77 in.
        Add(x, y, w / 2f - 2f, "Undo", WidgetStyle.Button, UndoStep, "undo");
        Add(x + w / 2f + 2f, y, w / 2f - 2f, "Redo", WidgetStyle.Button, RedoStep, "redo");
        y += Row;
        Add(x, y, w / 2f - 2f, "Save", WidgetStyle.Button, Save, "save");
        // This button starts from the beginning of the track; starting from the selection is left
        // to Shift+P.
        Add(x + w / 2f + 2f, y, w / 2f - 2f, "Play (P)", WidgetStyle.Button, () => Play(fromSelection: false), "play");
    }

    /// <summary>The selected thing's parameters; returns the y below the panel.</summary>
    private float SidePanel()
    {
        float w = SideWidth, x = Screen.Width - w - 8f, y = 8f;
        // Remembers where the background stands in the list. It has to go in before its contents
        // to lie under them, but its height is known only at the end, when the entry is replaced.
        int start = _widgets.Count;
        _widgets.Add(new PanelWidget(x - 8f, 0f, w + 16f, 0f, string.Empty, WidgetStyle.Panel));
        var selection = Document.Selection;
        if (selection.Count == 0)
        {
            Add(x, y, w, Document.Level.Name, WidgetStyle.Heading);
            y += Row;
            Add(x, y, w, "Click a handle to select it; Shift+click adds,", WidgetStyle.Label);
            y += Row;
            Add(x, y, w, "drag on empty ground selects a box.", WidgetStyle.Label);
            y += Row;
        }
        else if (selection.Count > 1)
        {
            Add(x, y, w, $"{selection.Count} selected", WidgetStyle.Heading);
            y += Row;
            Add(x, y, w, "Drag one to move them all; Del deletes.", WidgetStyle.Label);
            y += Row;
        }
        else
        {
            var key = selection[0];
            y = key.Kind switch
            {
                SelectionKind.Item => ItemPanel(key.Index, x, y, w),
                SelectionKind.Waypoint => WaypointPanel(key.Index, x, y, w),
                SelectionKind.Finish => FinishPanel(x, y, w),
                _ => StairsPanel(x, y, w),
            };
        }
        _widgets[start] = _widgets[start] with { Height = y + 8f };
        return y;
    }

    private float ItemPanel(int index, float x, float y, float w)
    {
        var item = Document.Level.Items[index];
        Add(x, y, w, $"Item {index}: {item.Kind}", WidgetStyle.Heading);
        y += Row;
        // Typed and stepped values are not snapped, so 12.3 stays 12.3; each of the two rows
        // passes the other coordinate on as it was.
        y = NumberRow(x, y, w, "distance", item.Distance, 0.5f, v => Document.SetItemPlace(index, v, item.Offset, free: true), "item:distance");
        y = NumberRow(x, y, w, "offset", item.Offset, 0.1f, v => Document.SetItemPlace(index, item.Distance, v, free: true), "item:offset");
        if (!Document.Catalog.TryGet(item.Kind, out var kind)) return y;
        foreach (var (name, meaning) in kind.Parameters)
        {
            string parameter = name;
            if (IsOperation(item, parameter))
            {
                // SetParameter is given JSON, so a typed x2 is first serialised to a quoted
                // string. Typing starts from the present text here, whereas number fields start
                // empty.
                Add(x, y, w, $"{parameter}: {item.TextParameter(parameter) ?? "(unset)"}", WidgetStyle.Label, () => BeginTyping("param:" + parameter, item.TextParameter(parameter) ?? "", t => Document.SetParameter(index, parameter, System.Text.Json.JsonSerializer.Serialize(t))), "param:" + parameter);
                y += Row;
                // Eight buttons with seven 3-pixel gaps: a row 320 wide gives each 37.375.
                float bw = (w - 7 * 3f) / 8f;
                for (int i = 0; i < s_operations.Length; i++)
                {
                    string op = s_operations[i];
                    bool on = item.TextParameter(parameter) == op;
                    Add(x + i * (bw + 3f), y, bw, op, on ? WidgetStyle.ButtonOn : WidgetStyle.Button, () => Document.SetParameter(index, parameter, $"\"{op}\""), $"param:{parameter}:{op}");
                }
                y += Row;
            }
            else
            {
                // A number to show and step from when the item gives none. Nothing is stored until
                // a click or a typed value, so + on an unset amount stores 6.
                int fallback = item.IntParameter(parameter) ?? (parameter == "amount" ? 5 : 3);
                y = NumberRow(x, y, w, parameter, fallback, 1f, v => Document.SetParameter(index, parameter, ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture)), "param:" + parameter);
            }
            Add(x, y, w, Shorten(meaning, w), WidgetStyle.Label);
            y += Row;
        }
        foreach (var problem in Document.ProblemsOf(SelectionKey.Item(index)))
        {
            Add(x, y, w, Shorten(problem.Reason, w), WidgetStyle.Problem);
            y += Row;
        }
        return y;
    }

    /// <summary>
    /// A text value makes a parameter an operation whatever its name. An absent one goes by name,
    /// so an unset op, left or right still gets the buttons; a value that does not read as text
    /// gets a number row.
    /// </summary>
    private static bool IsOperation(EditItem item, string parameter)
        => item.TextParameter(parameter) is not null || (!item.Parameters.ContainsKey(parameter) && parameter is "op" or "left" or "right");

    private float WaypointPanel(int index, float x, float y, float w)
    {
        // Each row's click replaces one axis of this position and keeps the other two as laid out.
        var point = Document.Level.Waypoints[index];
        Add(x, y, w, $"Waypoint {index}", WidgetStyle.Heading);
        y += Row;
        y = NumberRow(x, y, w, "x", point.Position.X, 0.5f, v => Document.MoveWaypoint(index, point.Position with { X = v }), "wp:x");
        y = NumberRow(x, y, w, "y (height)", point.Position.Y, 0.1f, v => Document.MoveWaypoint(index, point.Position with { Y = v }), "wp:y");
        y = NumberRow(x, y, w, "z", point.Position.Z, 0.5f, v => Document.MoveWaypoint(index, point.Position with { Z = v }), "wp:z");
        Add(x, y, w, "Drag to move, Alt+drag up and down; Ins adds after.", WidgetStyle.Label);
        return y + Row;
    }

    private float FinishPanel(float x, float y, float w)
    {
        Add(x, y, w, "Finish", WidgetStyle.Heading);
        y += Row;
        // A level without a finish shows 0, and + then asks for 0.5 m.
        float finish = Document.Level.Finish ?? 0f;
        y = NumberRow(x, y, w, "distance", finish, 0.5f, v => Document.SetFinish(v, free: true), "finish:distance");
        Add(x, y, w, $"track length {Document.Geometry.Length:0.0} m", WidgetStyle.Label);
        return y + Row;
    }

    private float StairsPanel(float x, float y, float w)
    {
        var stairs = Document.Level.Stairs;
        Add(x, y, w, "Stairs", WidgetStyle.Heading);
        y += Row;
        if (stairs is null) return y;
        // Typed fractions are rounded to whole steps, and halves go to the even number: 4.5
        // becomes 4.
        y = NumberRow(x, y, w, "steps", stairs.Multipliers.Count, 1f, v => Document.SetStepCount((int)MathF.Round(v)), "stairs:steps");
        y = NumberRow(x, y, w, "coins per step", stairs.CoinsPerStep, 1f, v => Document.SetCoinsPerStep((int)MathF.Round(v)), "stairs:coins");
        // Lists at most twelve multipliers and counts the rest: 15 steps give 12 rows and a line
        // for 3 more.
        int shown = Math.Min(stairs.Multipliers.Count, 12);
        for (int i = 0; i < shown; i++)
        {
            // The click needs its own copy: closures share the loop's i, which has already reached
            // shown by the time a button is clicked.
            int step = i;
            y = NumberRow(x, y, w, $"step {i + 1} multiplier", stairs.Multipliers[i], 1f, v => Document.SetMultiplier(step, (int)MathF.Round(v)), $"stairs:m{i}");
        }
        if (stairs.Multipliers.Count > shown)
        {
            Add(x, y, w, $"… {stairs.Multipliers.Count - shown} more steps", WidgetStyle.Label);
            y += Row;
        }
        return y;
    }

    /// <summary>A number with - and + (by <paramref name="step"/>) and a field a click starts typing into.</summary>
    private float NumberRow(float x, float y, float w, string label, float value, float step, Func<float, bool> set, string id)
    {
        // Only the text is rounded; - and + step from the full value. A step of 1 or more shows
        // whole numbers, a smaller one shows one to three decimals, so 2 reads 2.0.
        string shown = value.ToString(step >= 1f ? "0" : "0.0##", CultureInfo.InvariantCulture);
        float labelWidth = w * 0.45f;
        Add(x, y, labelWidth, label, WidgetStyle.Label);
        float fx = x + labelWidth;
        // The 64 pixels are two 28-pixel buttons and two 4-pixel gaps: at 320 wide the label gets
        // 144 and the field 112, and the row ends exactly at x + w.
        float fw = w - labelWidth - 64f;
        // The buttons ignore whether set took the value; a typed one that is refused is reported
        // by EndTyping.
        Add(fx, y, 28f, "-", WidgetStyle.Button, () => set(value - step), id + ":-");
        // While typing, the field shows the text so far with an underscore as its cursor. It
        // starts empty, so what is typed replaces the old number.
        bool typing = _typingId == id;
        Add(fx + 32f, y, fw, typing ? _typed + "_" : shown, typing ? WidgetStyle.Field : WidgetStyle.Label,
            () => BeginTyping(id, string.Empty, t => TryNumber(t, out float v) && set(v)), id);
        Add(fx + 36f + fw, y, 28f, "+", WidgetStyle.Button, () => set(value + step), id + ":+");
        return y + Row;
    }

    private float VerdictPanel(float y)
    {
        float w = SideWidth, x = Screen.Width - w - 8f;
        int start = _widgets.Count;
        _widgets.Add(new PanelWidget(x - 8f, y - 4f, w + 16f, 0f, string.Empty, WidgetStyle.Panel));
        var verdict = Verdict;
        // A verdict on an earlier version stays on show, under the planning heading, until the new
        // one arrives.
        bool current = verdict is not null && verdict.Version == Document.Version;
        Add(x, y, w, current ? "Autopilot's verdict" : "Autopilot's verdict (planning…)", WidgetStyle.Heading, id: "verdict");
        y += Row;
        if (verdict is null)
        {
            // A failure's reason appears only while there is no verdict at all.
            Add(x, y, w, Worker.Failure ?? "planning…", WidgetStyle.Label);
            y += Row;
        }
        else
        {
            Add(x, y, w, verdict.Winnable ? "Can be won: yes" : "Can be won: NO, every route empties the column", verdict.Winnable ? WidgetStyle.Good : WidgetStyle.Problem, id: "verdict:winnable");
            y += Row;
            Add(x, y, w, $"coins at finish {verdict.CoinsAtFinish}, steps {verdict.StepsClimbed}, x{verdict.Multiplier}", WidgetStyle.Label, id: "verdict:coins");
            y += Row;
            Add(x, y, w, $"score {verdict.Score}, run {verdict.RunSeconds:0.0} s", WidgetStyle.Label, id: "verdict:score");
            y += Row;
            // A failing straight run is marked as good: such a level cannot be won without
            // steering.
            Add(x, y, w, verdict.StraightFails ? "a straight run fails" : $"a straight run brings {verdict.StraightCoins} coins", verdict.StraightFails ? WidgetStyle.Good : WidgetStyle.Label, id: "verdict:straight");
            y += Row;
            Add(x, y, w, $"built in {RebuildMilliseconds:0} ms, planned in {verdict.PlanMilliseconds:0} ms", WidgetStyle.Label, id: "verdict:timing");
            y += Row;
            Add(x, y, w, ShowRoute ? "best route: the green line (R hides)" : "best route hidden (R shows)", WidgetStyle.Button, () => ShowRoute = !ShowRoute, "route");
            y += Row;
        }
        // The background begins 4 pixels above the heading, so its height is measured from its own
        // top, with 4 more below the last row.
        _widgets[start] = _widgets[start] with { Height = y - _widgets[start].Y + 4f };
        return y;
    }

    private void ProblemsPanel(float y)
    {
        float w = SideWidth, x = Screen.Width - w - 8f;
        var problems = Document.Problems;
        // As many as fit above the status bar, but at least one if there are any. At 720 high with
        // y at 400, (720 - 400 - 48) / 24 gives 11 whole rows; one goes to the heading, which
        // leaves 10.
        int shown = Math.Min(problems.Count, Math.Max(1, (int)((Screen.Height - y - 2 * Row) / Row) - 1));
        _widgets.Add(new PanelWidget(x - 8f, y - 4f, w + 16f, (shown + 1) * Row + 8f, string.Empty, WidgetStyle.Panel));
        Add(x, y, w, problems.Count == 0 ? "No problems: the game will play it" : $"Problems ({problems.Count}): the game skips it", problems.Count == 0 ? WidgetStyle.Good : WidgetStyle.Problem, id: "problems");
        y += Row;
        for (int i = 0; i < shown; i++)
        {
            var (problem, subject) = problems[i];
            // A problem tied to no single thing gets no click, though pressing it still counts as
            // a press on the panel.
            Action? click = subject is { } key ? () =>
            {
                // Selecting comes first, because FrameSelection frames whatever is selected.
                Document.Select(key);
                FrameSelection();
            } : null;
            Add(x, y, w, Shorten($"{problem.Place}: {problem.Reason}", w), WidgetStyle.Problem, click, $"problem:{i}");
            y += Row;
        }
    }

    private void CloseQuestion()
    {
        float w = 460f, h = 3 * Row + 24f;
        float x = (Screen.Width - w) * 0.5f, y = (Screen.Height - h) * 0.5f;
        _widgets.Add(new PanelWidget(x, y, w, h, string.Empty, WidgetStyle.Panel));
        Add(x + 12f, y + 8f, w - 24f, "The level has unsaved changes.", WidgetStyle.Heading);
        // Margins of 12 pixels and gaps of 8: (460 - 24 - 16) / 3 is 140, so the buttons start at
        // 12, 160 and 308.
        float bw = (w - 24f - 16f) / 3f, by = y + 8f + 2 * Row;
        Add(x + 12f, by, bw, "Save and close", WidgetStyle.Button, () =>
        {
            Save();
            // Closes only if saving left nothing unsaved; otherwise the question goes away and the
            // editor stays open.
            CloseConfirmed = !Document.IsDirty;
            AskingToClose = false;
        }, "close:save");
        Add(x + 20f + bw, by, bw, "Close without saving", WidgetStyle.Button, () =>
        {
            CloseConfirmed = true;
            AskingToClose = false;
        }, "close:discard");
        Add(x + 28f + 2 * bw, by, bw, "Keep editing", WidgetStyle.Button, () => AskingToClose = false, "close:cancel");
    }

    /// <summary>Runs the click of the topmost widget under <paramref name="at"/>; true when the pointer was over a panel.</summary>
    private bool ClickWidget(Vector2 at)
    {
        bool over = false;
        // Runs from the end, as later widgets lie on top. One without a click only notes that the
        // pointer is over a panel, and the search goes on beneath it.
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            var widget = _widgets[i];
            if (!widget.Contains(at.X, at.Y)) continue;
            over = true;
            if (widget.Click is null) continue;
            // Text being typed elsewhere is committed before this click runs, so Save, for
            // example, comes after the typed number has been applied.
            if (_typingId != widget.Id) EndTyping(commit: true);
            widget.Click();
            return true;
        }
        return over;
    }

    /// <summary>The widget with <paramref name="id"/> as laid out in the last frame (for tests and scripted clicks).</summary>
    public PanelWidget? Widget(string id)
    {
        // Finds only what is laid out at present, so the answer depends on the selection and on
        // whether the close question is up.
        foreach (var widget in _widgets)
            if (widget.Id == id) return widget;
        return null;
    }

    private static string Shorten(string text, float width)
    {
        // Reckons 7.5 pixels a character and does not measure the text: 320 pixels allow 42, so a
        // longer text keeps 41 and the ellipsis.
        int max = (int)(width / 7.5f);
        return text.Length <= max ? text : text[..Math.Max(1, max - 1)] + "…";
    }
}
