using System.Text.Json;

namespace CoinTower.Editor.Document;

/// <summary>
/// A placed item: a kind from the level reader's catalog, its distance along the track and offset across it (metres,
/// positive to the right), and its parameters, each kept as the JSON text of its value ("5", "\"x2\"").
/// </summary>
public sealed class EditItem
{
    public EditItem(string kind, float distance, float offset)
    {
        Kind = kind;
        Distance = distance;
        Offset = offset;
    }

    public string Kind { get; set; }

    public float Distance { get; set; }

    public float Offset { get; set; }

    /// <summary>Parameter name to the JSON text of its value, in name order.</summary>
    public SortedDictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);

    public EditItem Clone()
    {
        var copy = new EditItem(Kind, Distance, Offset);
        foreach (var (name, value) in Parameters) copy.Parameters[name] = value;
        return copy;
    }

    /// <summary>A parameter as a whole number, when it is one.</summary>
    public int? IntParameter(string name)
    {
        if (!Parameters.TryGetValue(name, out var text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Number && doc.RootElement.TryGetInt32(out int n) ? n : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A parameter as text, when it is a JSON string.</summary>
    public string? TextParameter(string name)
    {
        if (!Parameters.TryGetValue(name, out var text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.String ? doc.RootElement.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
