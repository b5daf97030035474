using System.Numerics;
using System.Text.Json;
using CoinTower.Content.Levels;

namespace CoinTower.Editor.Document;

/// <summary>
/// The level being edited, in the terms its file uses: the track's waypoints and width, the items placed along it,
/// the finish and the stairs. Every change the editor makes is a change of this object, and the file's text is
/// written from it field by field (<see cref="LevelJson"/>). A deep copy (<see cref="Clone"/>) is the unit of undo.
/// The baked road is not part of it: it follows from the track and is baked again when the file is saved.
/// </summary>
public sealed class EditableLevel
{
    public string Name { get; set; } = "New Level";

    public List<EditWaypoint> Waypoints { get; } = new();

    /// <summary>Width of the road in metres.</summary>
    public float Width { get; set; } = 4f;

    /// <summary>Samples per segment of the path's distance table.</summary>
    public int Resolution { get; set; } = 20;

    public List<EditItem> Items { get; } = new();

    /// <summary>Where the finish line stands, metres along the track; null when the level has none.</summary>
    public float? Finish { get; set; }

    /// <summary>The stairs after the finish; null when the level has none.</summary>
    public EditStairs? Stairs { get; set; }

    /// <summary>A new level: a straight track of <paramref name="length"/> metres, a finish near its end and ten steps.</summary>
    public static EditableLevel NewStraight(string name, float length = 60f)
    {
        var level = new EditableLevel { Name = name };
        level.Waypoints.Add(new EditWaypoint(Vector3.Zero, 0f));
        level.Waypoints.Add(new EditWaypoint(new Vector3(0f, 0f, length * 0.5f), 0f));
        level.Waypoints.Add(new EditWaypoint(new Vector3(0f, 0f, length), 0f));
        level.Finish = length - 25f;
        level.Stairs = new EditStairs();
        for (int i = 1; i <= 10; i++) level.Stairs.Multipliers.Add(i);
        return level;
    }

    /// <summary>The level as <paramref name="data"/> (read from a file) describes it.</summary>
    public static EditableLevel From(LevelData data)
    {
        var level = new EditableLevel { Name = data.Name, Width = data.Track.Width, Resolution = data.Track.Resolution };
        foreach (var w in data.Track.Waypoints) level.Waypoints.Add(new EditWaypoint(w.Position, w.Roll));
        foreach (var item in data.Items)
        {
            var edit = new EditItem(item.Template, item.Distance, item.Offset);
            foreach (var (name, value) in item.Parameters) edit.Parameters[name] = value.GetRawText();
            level.Items.Add(edit);
        }
        level.Finish = data.Finish?.Distance;
        if (data.Stairs is { } stairs)
        {
            level.Stairs = new EditStairs { CoinsPerStep = stairs.CoinsPerStep, StepHeight = stairs.StepHeight, StepDepth = stairs.StepDepth };
            level.Stairs.Multipliers.AddRange(stairs.Multipliers);
        }
        return level;
    }

    public EditableLevel Clone()
    {
        var copy = new EditableLevel { Name = Name, Width = Width, Resolution = Resolution, Finish = Finish, Stairs = Stairs?.Clone() };
        copy.Waypoints.AddRange(Waypoints);
        foreach (var item in Items) copy.Items.Add(item.Clone());
        return copy;
    }

    /// <summary>True when both describe the same level (the same file text would be written).</summary>
    public bool SameAs(EditableLevel other) => LevelJson.Whole(this) == LevelJson.Whole(other);
}
