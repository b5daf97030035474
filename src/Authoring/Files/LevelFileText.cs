using System.Text;
using System.Text.Json;

namespace CoinTower.Authoring.Files;

/// <summary>
/// Text-level edits of level files for the authoring commands: replacing one top-level field while every
/// other byte of the file (layout, comments, field order) stays as the author wrote it, and writing a file so
/// that it is either wholly old or wholly new. (The line of a place, for messages, is the level code's
/// <c>LevelFileLines</c>.)
/// </summary>
public static class LevelFileText
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// <paramref name="json"/> (an object) with its top-level field <paramref name="name"/> set to
    /// <paramref name="valueJson"/>: the old value's text is replaced in place, or the field is added after the
    /// last one with the indentation of the first (<see cref="FieldIndent"/> gives it, so a caller can lay the
    /// value out to match).
    /// </summary>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    public static string SetTopLevelField(string json, string name, string valueJson)
    {
        ArgumentNullException.ThrowIfNull(json);
        var bytes = Encoding.UTF8.GetBytes(json);
        var layout = Scan(bytes, name);
        var result = new StringBuilder(json.Length + valueJson.Length + 16);
        if (layout.ValueStart >= 0)
        {
            result.Append(Encoding.UTF8.GetString(bytes, 0, layout.ValueStart));
            result.Append(valueJson);
            result.Append(Encoding.UTF8.GetString(bytes, layout.ValueEnd, bytes.Length - layout.ValueEnd));
        }
        else if (layout.LastValueEnd >= 0)
        {
            result.Append(Encoding.UTF8.GetString(bytes, 0, layout.LastValueEnd));
            result.Append(",\n").Append(layout.Indent).Append('"').Append(name).Append("\": ").Append(valueJson);
            result.Append(Encoding.UTF8.GetString(bytes, layout.LastValueEnd, bytes.Length - layout.LastValueEnd));
        }
        else
        {
            int open = layout.OpenBrace + 1;
            result.Append(Encoding.UTF8.GetString(bytes, 0, open));
            result.Append('\n').Append(layout.Indent).Append('"').Append(name).Append("\": ").Append(valueJson).Append('\n');
            result.Append(Encoding.UTF8.GetString(bytes, open, bytes.Length - open));
        }
        return result.ToString();
    }

    /// <summary>The indentation of the object's top-level fields (that of the first field; two spaces when it has none or shares its line).</summary>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    public static string FieldIndent(string json) => Scan(Encoding.UTF8.GetBytes(json), null).Indent;

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> through a temporary file in the same folder that
    /// is flushed to disk and then moved over the old file, so a crash or a full disk leaves the old file whole.
    /// A symbolic link is written through: its final target gets the new text and the link stays a link.
    /// </summary>
    public static void WriteAtomically(string path, string text)
    {
        string full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is not null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
        string folder = Path.GetDirectoryName(full) ?? ".";
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (IOException)
            {
                // The temporary file is only clutter; the real error is the one worth reporting.
            }
            throw;
        }
    }

    // ---- scanning -------------------------------------------------------------------------------------

    private struct Layout
    {
        public int OpenBrace;
        public int ValueStart;
        public int ValueEnd;
        public int LastValueEnd;
        public string Indent;
    }

    private static Layout Scan(byte[] bytes, string? name)
    {
        var layout = new Layout { OpenBrace = -1, ValueStart = -1, ValueEnd = -1, LastValueEnd = -1, Indent = "  " };
        var reader = new Utf8JsonReader(bytes, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A level file holds one JSON object.");
        layout.OpenBrace = (int)reader.TokenStartIndex;
        bool first = true;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0) return layout;
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            int nameStart = (int)reader.TokenStartIndex;
            if (first)
            {
                layout.Indent = IndentBefore(bytes, nameStart) ?? layout.Indent;
                first = false;
            }
            bool match = name is not null && reader.ValueTextEquals(name);
            reader.Read();
            int valueStart = (int)reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            int valueEnd = ValueEnd(bytes, reader);
            if (match)
            {
                layout.ValueStart = valueStart;
                layout.ValueEnd = valueEnd;
            }
            layout.LastValueEnd = valueEnd;
        }
        throw new JsonException("The level file's object is not closed.");
    }

    private static int ValueEnd(byte[] bytes, Utf8JsonReader reader)
    {
        int start = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.EndObject:
            case JsonTokenType.EndArray:
                return start + 1;
            case JsonTokenType.String:
                // The raw token runs from the opening quote to the first unescaped closing quote.
                int i = start + 1;
                while (bytes[i] != (byte)'"')
                {
                    if (bytes[i] == (byte)'\\') i++;
                    i++;
                }
                return i + 1;
            default:
                return start + (reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length);
        }
    }

    private static string? IndentBefore(byte[] bytes, int index)
    {
        int i = index - 1;
        while (i >= 0 && (bytes[i] == (byte)' ' || bytes[i] == (byte)'\t')) i--;
        if (i >= 0 && bytes[i] != (byte)'\n') return null;
        return Encoding.UTF8.GetString(bytes, i + 1, index - i - 1);
    }
}
