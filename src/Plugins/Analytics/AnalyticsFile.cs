using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CoinTower.Plugins.Analytics;

/// <summary>
/// The analytics record on disk: one JSON object per line, appended, in UTF-8. Every append first makes
/// sure the file ends at a line break, cutting off an unfinished last line left by a crash or a full disk,
/// and then writes the whole new line in one write and flushes it to the disk; so the file only ever holds
/// whole lines plus, at worst, one unfinished line at the end, which the next append removes and
/// <see cref="Read"/> skips.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly MemoryStream _buffer = new(256);

    /// <summary>A record at <paramref name="path"/>; nothing is created until the first append.</summary>
    public AnalyticsFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
    }

    /// <summary>The record's full path.</summary>
    public string Path { get; }

    /// <summary>Lets go of the line buffer; the record is not appended to afterwards.</summary>
    public void Dispose() => _buffer.Dispose();

    /// <summary>
    /// Appends one line for <paramref name="analyticsEvent"/>. Returns the number of bytes of an unfinished
    /// last line that were cut off first (0 normally). Throws the file system's exception when the folder or
    /// file refuses the write; the file is then left as it was or with an unfinished last line.
    /// </summary>
    public int Append(AnalyticsEvent analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        _buffer.SetLength(0);
        WriteLine(_buffer, analyticsEvent);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        int cut = CutUnfinishedLine(stream);
        stream.Seek(0, SeekOrigin.End);
        stream.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        stream.Flush(flushToDisk: true);
        return cut;
    }

    /// <summary>The JSON text of <paramref name="analyticsEvent"/>'s line, without the line break.</summary>
    public static string ToJson(AnalyticsEvent analyticsEvent)
    {
        using var stream = new MemoryStream(256);
        WriteLine(stream, analyticsEvent);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length - 1);
    }

    /// <summary>
    /// Reads every whole, well-formed line of the record at <paramref name="path"/>, in order. Lines that are
    /// not a JSON object with an event name and a level number, and an unfinished last line, are counted in
    /// <c>skipped</c> and left out. A missing file reads as empty.
    /// </summary>
    public static (List<AnalyticsEvent> events, int skipped) Read(string path)
    {
        var events = new List<AnalyticsEvent>();
        int skipped = 0;
        if (!File.Exists(path)) return (events, skipped);
        var text = File.ReadAllText(path, Encoding.UTF8);
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                // No line break: a line that was never finished.
                skipped++;
                break;
            }
            var line = text.AsSpan(start, end - start).TrimEnd('\r');
            start = end + 1;
            if (line.IsWhiteSpace()) continue;
            if (TryParse(line, out var parsed)) events.Add(parsed);
            else skipped++;
        }
        return (events, skipped);
    }

    private static bool TryParse(ReadOnlySpan<char> line, out AnalyticsEvent parsed)
    {
        parsed = null!;
        try
        {
            using var document = JsonDocument.Parse(line.ToString());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String) return false;
            if (!root.TryGetProperty("levelNumber", out var level) || level.ValueKind != JsonValueKind.String) return false;
            bool? complete = root.TryGetProperty("levelComplete", out var c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? c.GetBoolean() : null;
            float? score = root.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetSingle() : null;
            var time = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when)
                ? when : DateTimeOffset.MinValue;
            parsed = new AnalyticsEvent(name.GetString()!, level.GetString()!, complete, score, time);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void WriteLine(Stream stream, AnalyticsEvent e)
    {
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("event", e.Event);
            writer.WriteString("levelNumber", e.LevelNumber);
            if (e.LevelComplete is { } complete) writer.WriteBoolean("levelComplete", complete);
            if (e.Score is { } score)
            {
                // JSON has no infinity or NaN; a score that is not a number is recorded as null.
                if (float.IsFinite(score)) writer.WriteNumber("score", score);
                else writer.WriteNull("score");
            }
            writer.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
    }

    /// <summary>Shortens the file to its last line break; returns how many bytes went.</summary>
    private static int CutUnfinishedLine(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0) return 0;
        Span<byte> one = stackalloc byte[1];
        stream.Seek(length - 1, SeekOrigin.Begin);
        if (stream.Read(one) == 1 && one[0] == (byte)'\n') return 0;
        // Walk back in blocks to the last line break (or the start of the file).
        var block = new byte[4096];
        long keep = 0;
        long position = length;
        while (position > 0)
        {
            int size = (int)Math.Min(block.Length, position);
            position -= size;
            stream.Seek(position, SeekOrigin.Begin);
            stream.ReadExactly(block, 0, size);
            int index = Array.LastIndexOf(block, (byte)'\n', size - 1, size);
            if (index >= 0)
            {
                keep = position + index + 1;
                break;
            }
        }
        stream.SetLength(keep);
        return (int)(length - keep);
    }
}
