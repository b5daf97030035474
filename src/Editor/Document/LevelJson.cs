using System.Buffers;
using System.Text;
using System.Text.Json;

namespace CoinTower.Editor.Document;

/// <summary>
/// Writes an <see cref="EditableLevel"/> as level-file JSON, one top-level field at a time, so the file's text can be
/// changed field by field (<see cref="Authoring.Files.LevelFileText.SetTopLevelField"/>) and every field the editor
/// did not change keeps its bytes. Numbers are written with at most three decimals ("12.5", not "12.5000001").
/// </summary>
public static class LevelJson
{
    /// <summary>The top-level fields the editor writes, in the order a new file has them.</summary>
    public static readonly IReadOnlyList<string> Fields = new[] { "name", "track", "items", "finish", "stairs" };

    /// <summary>The value of <paramref name="field"/> as JSON; every line after the first starts with <paramref name="indent"/>. Null when the level has no such field.</summary>
    public static string? Field(EditableLevel level, string field, string indent = "  ")
    {
        if (field == "finish" && level.Finish is null) return null;
        if (field == "stairs" && level.Stairs is null) return null;
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 2 }))
        {
            switch (field)
            {
                case "name":
                    writer.WriteStringValue(level.Name);
                    break;
                case "track":
                    WriteTrack(writer, level);
                    break;
                case "items":
                    WriteItems(writer, level);
                    break;
                case "finish":
                    writer.WriteStartObject();
                    Number(writer, "distance", level.Finish!.Value);
                    writer.WriteEndObject();
                    break;
                case "stairs":
                    WriteStairs(writer, level.Stairs!);
                    break;
                default:
                    throw new ArgumentException($"The editor writes no field \"{field}\".", nameof(field));
            }
        }
        string text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        return indent.Length == 0 ? text : text.Replace("\n", "\n" + indent, StringComparison.Ordinal);
    }

    /// <summary>A whole level file for <paramref name="level"/> (without a baked road).</summary>
    public static string Whole(EditableLevel level)
    {
        var text = new StringBuilder("{\n");
        bool first = true;
        foreach (var field in Fields)
        {
            if (Field(level, field) is not { } value) continue;
            if (!first) text.Append(",\n");
            text.Append("  \"").Append(field).Append("\": ").Append(value);
            first = false;
        }
        return text.Append("\n}\n").ToString();
    }

    private static void WriteTrack(Utf8JsonWriter writer, EditableLevel level)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("waypoints");
        foreach (var w in level.Waypoints)
        {
            writer.WriteStartObject();
            writer.WriteStartArray("position");
            Value(writer, w.Position.X);
            Value(writer, w.Position.Y);
            Value(writer, w.Position.Z);
            writer.WriteEndArray();
            if (w.Roll != 0f) Number(writer, "roll", w.Roll);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        if (level.Resolution != 20) writer.WriteNumber("resolution", level.Resolution);
        Number(writer, "width", level.Width);
        writer.WriteEndObject();
    }

    private static void WriteItems(Utf8JsonWriter writer, EditableLevel level)
    {
        writer.WriteStartArray();
        foreach (var item in level.Items)
        {
            writer.WriteStartObject();
            writer.WriteString("template", item.Kind);
            Number(writer, "distance", item.Distance);
            if (item.Offset != 0f) Number(writer, "offset", item.Offset);
            if (item.Parameters.Count > 0)
            {
                writer.WriteStartObject("params");
                foreach (var (name, value) in item.Parameters)
                {
                    writer.WritePropertyName(name);
                    writer.WriteRawValue(value);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private static void WriteStairs(Utf8JsonWriter writer, EditStairs stairs)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("multipliers");
        foreach (int m in stairs.Multipliers) writer.WriteNumberValue(m);
        writer.WriteEndArray();
        if (stairs.CoinsPerStep != 4) writer.WriteNumber("coinsPerStep", stairs.CoinsPerStep);
        if (stairs.StepHeight != 0.36f) Number(writer, "stepHeight", stairs.StepHeight);
        if (stairs.StepDepth != 1.6f) Number(writer, "stepDepth", stairs.StepDepth);
        writer.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        Value(writer, value);
    }

    /// <summary>A float as the short number it was meant to be: rounded to 3 decimals, no exponent, no trailing zeros.</summary>
    private static void Value(Utf8JsonWriter writer, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        writer.WriteNumberValue((double)Math.Round((decimal)value, 3));
    }
}
