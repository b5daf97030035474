using System.Text;
using System.Text.Json;

namespace CoinTower.Content.Levels;

/// <summary>
/// The line of every place in a level file's text ("items[3].offset", "track.waypoints[0].position[1]"), found
/// in one pass over the text when first asked, so reporting many problems costs one scan, not one each. Text
/// that stops parsing still has lines for everything before the fault; nothing in the text makes it throw.
/// </summary>
public sealed class LevelFileLines
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>How the level reader names the file's top-level object.</summary>
    private const string Root = "level";

    private readonly string _text;
    private Dictionary<string, int>? _lines;

    public LevelFileLines(string text) => _text = text;

    /// <summary>
    /// The 1-based line of <paramref name="place"/>, or of the nearest enclosing place that exists (a missing
    /// field is reported at the object it is missing from, a missing top-level field at the level's own object,
    /// named "level"). Null when nothing matches, and for a place that is itself a line and column.
    /// </summary>
    public int? LineOf(string place)
    {
        if (string.IsNullOrEmpty(place)) return null;
        // Text that is not JSON names its own line and column ("line 3, column 2"), and is written as it is.
        if (place.StartsWith("line ", StringComparison.Ordinal)) return null;
        _lines ??= Index(Encoding.UTF8.GetBytes(_text));
        for (string? candidate = place; candidate is not null; candidate = Parent(candidate))
            if (_lines.TryGetValue(candidate, out int line)) return line;
        return _lines.TryGetValue(Root, out int root) ? root : null;
    }

    /// <summary>
    /// "file:line: place: reason", without the line when the place cannot be found in the text, and "file: reason"
    /// for a fault of the whole file (place "file": it cannot be read, or is too large).
    /// </summary>
    public string Describe(string file, string place, string reason)
    {
        if (place == "file") return $"{file}: {reason}";
        return LineOf(place) is { } line ? $"{file}:{line}: {place}: {reason}" : $"{file}: {place}: {reason}";
    }

    private static Dictionary<string, int> Index(byte[] bytes)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, Options);
        var stack = new List<(bool IsArray, string Path, int Index)>();
        string? pendingName = null;
        int line = 1;
        int counted = 0;
        try
        {
            while (reader.Read())
            {
                int at = (int)reader.TokenStartIndex;
                for (; counted < at; counted++)
                    if (bytes[counted] == (byte)'\n') line++;

                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    stack.RemoveAt(stack.Count - 1);
                    continue;
                }
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    var parent = stack[^1].Path;
                    string name = NameOf(ref reader);
                    pendingName = parent.Length == 0 ? name : parent + "." + name;
                    lines.TryAdd(pendingName, line);
                    continue;
                }

                string path;
                if (stack.Count == 0)
                {
                    path = string.Empty;
                    lines.TryAdd(Root, line);
                }
                else if (stack[^1].IsArray)
                {
                    var top = stack[^1];
                    path = $"{top.Path}[{top.Index}]";
                    stack[^1] = (true, top.Path, top.Index + 1);
                    // The baked road's hundred thousand numbers are never a problem's place on their own.
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray or JsonTokenType.String
                        || !top.Path.StartsWith("trackMesh", StringComparison.Ordinal)) lines.TryAdd(path, line);
                }
                else path = pendingName ?? string.Empty;

                if (reader.TokenType == JsonTokenType.StartObject) stack.Add((false, path, 0));
                else if (reader.TokenType == JsonTokenType.StartArray) stack.Add((true, path, 0));
            }
        }
        catch (JsonException)
        {
            // Text that stops parsing still has lines for everything before the fault.
        }
        return lines;
    }

    /// <summary>The field's name; a name that is not valid text (an unpaired surrogate) is named by its raw bytes.</summary>
    private static string NameOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return Encoding.UTF8.GetString(reader.ValueSpan);
        }
    }

    private static string? Parent(string place)
    {
        int cut = Math.Max(place.LastIndexOf('.'), place.LastIndexOf('['));
        return cut > 0 ? place[..cut] : null;
    }
}
