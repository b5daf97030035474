using System.Globalization;
using System.Numerics;
using CoinTower.Content.Levels;

namespace CoinTower.Editor.Document;

/// <summary>The editor's commands: each is one <see cref="Change"/>, one step to undo.</summary>
public sealed partial class LevelDocument
{
    /// <summary>Fewest waypoints a track keeps.</summary>
    public const int MinWaypoints = 2;

    /// <summary>Places an item of <paramref name="kind"/> at a snapped place on the road and selects it; returns its index.</summary>
    public int PlaceItem(string kind, float distance, float offset, bool free = false)
    {
        int index = Level.Items.Count;
        var item = new EditItem(kind, Snap.Along(Math.Max(0f, distance), free), Snap.Across(offset, free));
        if (Catalog.TryGet(kind, out var known))
        {
            // Required parameters get a value that reads, so a new gate is valid at once.
            foreach (var name in known.RequiredParameters) item.Parameters[name] = DefaultValue(known, name);
        }
        Change($"Place {kind}", level => level.Items.Add(item));
        Select(SelectionKey.Item(index));
        return index;
    }

    private static string DefaultValue(ITrackItemKind kind, string parameter)
    {
        foreach (var candidate in new[] { "\"+5\"", "3", "5", "1", "\"x2\"", "true" })
        {
            using var doc = System.Text.Json.JsonDocument.Parse(candidate);
            if (kind.CheckParameter(parameter, doc.RootElement) is null) return candidate;
        }
        return "\"+5\"";
    }

    /// <summary>Sets a parameter of item <paramref name="index"/> to the JSON value <paramref name="json"/>; null removes it (its default applies).</summary>
    public bool SetParameter(int index, string name, string? json)
        => Change($"Set {name}", level =>
        {
            var item = level.Items[index];
            if (json is null) item.Parameters.Remove(name);
            else item.Parameters[name] = json;
        });

    /// <summary>Changes a whole-number parameter by <paramref name="step"/> (from <paramref name="fallback"/> when unset), for the panel's - and +.</summary>
    public bool StepParameter(int index, string name, int step, int fallback)
    {
        int now = Level.Items[index].IntParameter(name) ?? fallback;
        return SetParameter(index, name, (now + step).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves item <paramref name="index"/> to <paramref name="distance"/> and <paramref name="offset"/> (snapped unless <paramref name="free"/>).</summary>
    public bool SetItemPlace(int index, float distance, float offset, bool free = false)
        => Change("Move item", level =>
        {
            level.Items[index].Distance = Snap.Along(Math.Max(0f, distance), free);
            level.Items[index].Offset = Snap.Across(offset, free);
        });

    /// <summary>Copies the selected items 2 m further along the track and selects the copies.</summary>
    public void DuplicateSelection()
    {
        var indices = SelectedItems();
        if (indices.Count == 0) return;
        int first = Level.Items.Count;
        Change(indices.Count == 1 ? "Duplicate item" : $"Duplicate {indices.Count} items", level =>
        {
            foreach (int i in indices)
            {
                var copy = level.Items[i].Clone();
                copy.Distance += 2f;
                level.Items.Add(copy);
            }
        });
        SelectAll(Enumerable.Range(first, indices.Count).Select(SelectionKey.Item));
    }

    /// <summary>Deletes the selected items and waypoints (a track keeps at least <see cref="MinWaypoints"/>).</summary>
    public void DeleteSelection()
    {
        var items = SelectedItems();
        var waypoints = _selection.Where(k => k.Kind == SelectionKind.Waypoint).Select(k => k.Index).OrderByDescending(i => i).ToList();
        if (items.Count == 0 && waypoints.Count == 0) return;
        Change("Delete", level =>
        {
            foreach (int i in items.OrderByDescending(i => i)) level.Items.RemoveAt(i);
            foreach (int i in waypoints)
                if (level.Waypoints.Count > MinWaypoints) level.Waypoints.RemoveAt(i);
        });
        _selection.Clear();
    }

    /// <summary>Moves waypoint <paramref name="index"/> to <paramref name="position"/> (one step to undo).</summary>
    public bool MoveWaypoint(int index, Vector3 position)
        => Change("Move waypoint", level => level.Waypoints[index] = level.Waypoints[index] with { Position = position });

    /// <summary>Adds a waypoint halfway between <paramref name="index"/> and the next one (or 20 m past the last) and selects it.</summary>
    public int InsertWaypointAfter(int index)
    {
        var points = Level.Waypoints;
        index = Math.Clamp(index, 0, points.Count - 1);
        Vector3 position = index + 1 < points.Count
            ? (points[index].Position + points[index + 1].Position) * 0.5f
            : points[index].Position + (index > 0 ? Vector3.Normalize(points[index].Position - points[index - 1].Position) : Vector3.UnitZ) * 20f;
        Change("Insert waypoint", level => level.Waypoints.Insert(index + 1, new EditWaypoint(position, 0f)));
        Select(SelectionKey.Waypoint(index + 1));
        return index + 1;
    }

    public bool SetWidth(float width) => Change("Road width", level => level.Width = Math.Clamp(MathF.Round(width * 10f) / 10f, 0.5f, LevelLimits.RoadWidth));

    public bool SetFinish(float distance, bool free = false) => Change("Move finish", level => level.Finish = Snap.Along(Math.Max(0f, distance), free));

    /// <summary>Sets the number of stair steps; new steps continue the multipliers (one more than the last).</summary>
    public bool SetStepCount(int steps)
        => Change("Stair steps", level =>
        {
            level.Stairs ??= new EditStairs();
            var list = level.Stairs.Multipliers;
            steps = Math.Clamp(steps, 1, LevelLimits.StairSteps);
            while (list.Count > steps) list.RemoveAt(list.Count - 1);
            while (list.Count < steps) list.Add(list.Count > 0 ? list[^1] + 1 : 1);
        });

    public bool SetCoinsPerStep(int coins)
        => Change("Coins per step", level =>
        {
            level.Stairs ??= new EditStairs();
            level.Stairs.CoinsPerStep = Math.Clamp(coins, 1, LevelLimits.CoinsPerStep);
        });

    /// <summary>Sets the multiplier of stair step <paramref name="step"/> (0 is the first).</summary>
    public bool SetMultiplier(int step, int multiplier)
        => Change("Step multiplier", level =>
        {
            if (level.Stairs is { } stairs && step >= 0 && step < stairs.Multipliers.Count)
                stairs.Multipliers[step] = Math.Clamp(multiplier, 1, LevelLimits.Multiplier);
        });

    /// <summary>The selected items' indices, in index order.</summary>
    public List<int> SelectedItems()
        => _selection.Where(k => k.Kind == SelectionKind.Item).Select(k => k.Index).Order().ToList();

    /// <summary>
    /// The level file to play: the level as it is now, or from <paramref name="from"/> metres on (the track starting
    /// a few metres before that point, the items and the finish moved back with it) for playing from a selection.
    /// </summary>
    public string PlayText(float from = 0f)
    {
        float start = from - 3f;
        var geometry = Geometry;
        if (start <= 1f || start >= geometry.Length - 5f) return CurrentText();
        var cut = Level.Clone();
        cut.Waypoints.Clear();
        cut.Waypoints.Add(new EditWaypoint(geometry.Point(start, 0f), 0f));
        foreach (var waypoint in Level.Waypoints)
            if (geometry.Nearest(waypoint.Position).Distance > start + 2f) cut.Waypoints.Add(waypoint);
        if (cut.Waypoints.Count < MinWaypoints) cut.Waypoints.Add(new EditWaypoint(geometry.Point(geometry.Length, 0f), 0f));
        cut.Items.Clear();
        foreach (var item in Level.Items)
        {
            if (item.Distance < start) continue;
            var moved = item.Clone();
            moved.Distance -= start;
            cut.Items.Add(moved);
        }
        if (cut.Finish is { } finish) cut.Finish = Math.Max(1f, finish - start);
        return LevelJson.Whole(cut);
    }
}
