using System.Text;
using System.Text.Json;
using CoinTower.Authoring.Files;

namespace CoinTower.Author;

/// <summary>
/// Adds items to a level file's text: new entries go at the end of its top-level "items" list, one a line,
/// indented like the entries already there, and every other byte of the file (comments, layout, the other
/// entries) stays as the author wrote it. A file without "items" gets the field.
/// </summary>
internal static class LevelItemsText
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <exception cref="JsonException">The text is not a JSON object, or its "items" is not a list.</exception>
    public static string Append(string json, IReadOnlyList<string> entries)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (entries.Count == 0) return json;
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A level file holds one JSON object.");
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0) break;
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            bool isItems = reader.CurrentDepth == 1 && reader.ValueTextEquals("items");
            reader.Read();
            if (!isItems)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("The level's \"items\" is not a list.");
            return Insert(bytes, ref reader, entries);
        }

        string indent = LevelFileText.FieldIndent(json);
        return LevelFileText.SetTopLevelField(json, "items", List(entries, indent + indent, indent));
    }

    private static string Insert(byte[] bytes, ref Utf8JsonReader reader, IReadOnlyList<string> entries)
    {
        int open = (int)reader.TokenStartIndex;
        int lastEnd = -1;
        string? entryIndent = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int start = (int)reader.TokenStartIndex;
            entryIndent ??= IndentBefore(bytes, start);
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            lastEnd = reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray
                ? (int)reader.TokenStartIndex + 1
                : (int)(reader.TokenStartIndex + reader.ValueSpan.Length + (reader.TokenType == JsonTokenType.String ? 2 : 0));
        }
        int close = (int)reader.TokenStartIndex;
        string text = Encoding.UTF8.GetString(bytes);
        string fieldIndent = LevelFileText.FieldIndent(text);

        if (lastEnd < 0)
        {
            // An empty list is laid out afresh.
            string head = Encoding.UTF8.GetString(bytes, 0, open);
            string tail = Encoding.UTF8.GetString(bytes, close + 1, bytes.Length - close - 1);
            return head + List(entries, fieldIndent + fieldIndent, fieldIndent) + tail;
        }

        string indent = entryIndent ?? fieldIndent + fieldIndent;
        // A trailing comma after the last entry stays, and the new entries follow it; a comment that ends
        // the last entry's line stays on that line.
        int after = SkipBlank(bytes, lastEnd, close);
        bool trailingComma = after < close && bytes[after] == (byte)',';
        int comma = trailingComma ? after + 1 : lastEnd;
        int at = EndOfLine(bytes, comma, close);
        var insert = new StringBuilder();
        for (int e = 0; e < entries.Count; e++)
        {
            insert.Append('\n').Append(indent).Append(entries[e]);
            if (e < entries.Count - 1 || trailingComma) insert.Append(',');
        }
        return Encoding.UTF8.GetString(bytes, 0, comma) + (trailingComma ? "" : ",")
            + Encoding.UTF8.GetString(bytes, comma, at - comma) + insert
            + Encoding.UTF8.GetString(bytes, at, bytes.Length - at);
    }

    /// <summary>The first position from <paramref name="from"/> that is neither white space nor a comment.</summary>
    private static int SkipBlank(byte[] bytes, int from, int limit)
    {
        int i = from;
        while (i < limit)
        {
            if (bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
            else if (i + 1 < limit && bytes[i] == (byte)'/' && bytes[i + 1] == (byte)'/') i = LineEnd(bytes, i, limit);
            else if (i + 1 < limit && bytes[i] == (byte)'/' && bytes[i + 1] == (byte)'*') i = BlockEnd(bytes, i + 2, limit);
            else break;
        }
        return i;
    }

    /// <summary>
    /// Where the line of <paramref name="from"/> ends (its line break) when nothing but spaces and comments
    /// follow on it; otherwise <paramref name="from"/> itself.
    /// </summary>
    private static int EndOfLine(byte[] bytes, int from, int limit)
    {
        int i = from;
        while (i < limit)
        {
            if (bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r') i++;
            else if (bytes[i] == (byte)'\n') return i;
            else if (i + 1 < limit && bytes[i] == (byte)'/' && bytes[i + 1] == (byte)'/') return LineEnd(bytes, i, limit);
            else if (i + 1 < limit && bytes[i] == (byte)'/' && bytes[i + 1] == (byte)'*') i = BlockEnd(bytes, i + 2, limit);
            else return from;
        }
        return from;
    }

    private static int LineEnd(byte[] bytes, int from, int limit)
    {
        int i = from;
        while (i < limit && bytes[i] != (byte)'\n') i++;
        if (i > from && bytes[i - 1] == (byte)'\r') i--;
        return i;
    }

    private static int BlockEnd(byte[] bytes, int from, int limit)
    {
        int i = from;
        while (i + 1 < limit && !(bytes[i] == (byte)'*' && bytes[i + 1] == (byte)'/')) i++;
        return Math.Min(i + 2, limit);
    }

    private static string List(IReadOnlyList<string> entries, string indent, string closingIndent)
    {
        var list = new StringBuilder("[");
        for (int e = 0; e < entries.Count; e++) list.Append('\n').Append(indent).Append(entries[e]).Append(e < entries.Count - 1 ? "," : "");
        return list.Append('\n').Append(closingIndent).Append(']').ToString();
    }

    /// <summary>The spaces before a token that starts its line, or null when something else precedes it on the line.</summary>
    private static string? IndentBefore(byte[] bytes, int index)
    {
        int i = index - 1;
        while (i >= 0 && (bytes[i] == (byte)' ' || bytes[i] == (byte)'\t')) i--;
        if (i >= 0 && bytes[i] != (byte)'\n') return null;
        return Encoding.UTF8.GetString(bytes, i + 1, index - i - 1);
    }
}
