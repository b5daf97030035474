/*
 * Turns the JSON text of a level into a LevelData in three passes: the text is measured and
 * parsed, each name and string in the tree is decoded once, then the nested Reader walks the
 * fields from the root down. ReadFile joins ReadText and Read, which can also be called apart when
 * the caller already holds the text. The first mistake ends the read with an exception. Each step
 * hands its callee the JSON path it stands at, written in the same form LevelFileLines indexes, so
 * a reported place can be turned into a line number.
 */
using System.Numerics;
using System.Text.Json;
using CoinTower.Authoring.Files;

namespace CoinTower.Content.Levels;

/// <summary>
/// Reads a level file. Every mistake is reported as a <see cref="LevelFileException"/> naming the file,
/// the place (a JSON path, or line and column for text that is not JSON) and what was expected.
/// Unknown fields are errors too, so a misspelt "ofset" never silently drops a value. Sizes, counts, numbers and
/// texts beyond <see cref="LevelLimits"/> are refused, and so is text that cannot be decoded (an unpaired
/// surrogate such as "\ud800"), before anything else reads it.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Nesting deeper than 32 fails in the parser as a JsonException, which also bounds the
    /// recursion of CheckTexts. LevelFileLines scans with the same leniency for comments and
    /// trailing commas, so text accepted here can be indexed there.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>
    /// The path serves twice: to open the file and as the file name in each error.
    /// </summary>
    public static LevelData ReadFile(string path)
    {
        return Read(ReadText(path), path);
    }

    /// <summary>The text of the level file at <paramref name="path"/>, refused unread when it is larger than <see cref="LevelLimits.FileBytes"/>.</summary>
    /// <exception cref="LevelFileException">The file cannot be read or is too large.</exception>
    public static string ReadText(string path)
    {
        try
        {
            // The length comes from the file system before any content is loaded, so an oversized
            // file costs no memory. A missing file throws here as an IOException and becomes the
            // "cannot be read" error below.
            long length = new FileInfo(path).Length;
            if (length > LevelLimits.FileBytes) throw TooLarge(path, length);
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The place "file" marks a fault of the whole file; LevelFileLines.Describe recognises
            // it and prints no line or place.
            throw new LevelFileException(path, "file", $"cannot be read ({e.Message})", e);
        }
    }

    public static LevelData Read(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Measured again because text can reach Read without passing ReadText. UTF-8 needs at
        // least one byte per UTF-16 char, so too many chars already proves too many bytes. The
        // byte count catches the rest: 2,000,000 characters of three bytes each are 6,000,000
        // bytes, over the 4,194,304 allowed.
        if (json.Length > LevelLimits.FileBytes || System.Text.Encoding.UTF8.GetByteCount(json) > LevelLimits.FileBytes)
            throw TooLarge(file, System.Text.Encoding.UTF8.GetByteCount(json));
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            string place = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "text";
            // Only the first sentence is kept because the parser's message goes on to repeat the
            // position in its own zero-based form.
            throw new LevelFileException(file, place, "is not valid JSON: " + FirstSentence(e.Message), e);
        }

        // Disposing the document invalidates its elements, so whatever JSON the LevelData keeps
        // (item parameters, the track mesh) has to be cloned while still inside this block.
        using (document)
        {
            var reader = new Reader(file);
            // Must run before Level: the parser accepts escaped unpaired surrogates, and they
            // throw InvalidOperationException only when a name or string is decoded, which Level
            // does without catching it.
            reader.CheckTexts(document.RootElement, "level");
            return reader.Level(document.RootElement);
        }
    }

    private static LevelFileException TooLarge(string file, long bytes)
        => new(file, "file", $"is {bytes} bytes; a level file holds at most {LevelLimits.FileBytes} bytes ({LevelLimits.FileBytes / (1024 * 1024)} MiB)");

    private static string FirstSentence(string message)
    {
        // Without a ". " in the message the whole of it is used, less its final full stop.
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Error(...)"
        /// inside conditional expressions.
        /// </summary>
        private LevelFileException Error(string place, string reason) => new(_file, place, reason);

        /// <summary>
        /// Every text and field name in the tree decodes and is at most <see cref="LevelLimits.TextLength"/>
        /// characters long, so no later reader or message meets one that throws or floods.
        /// </summary>
        public void CheckTexts(JsonElement element, string place)
        {
            // Numbers, true, false and null match no case: they hold no text to decode.
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        string name;
                        try
                        {
                            name = property.Name;
                        }
                        catch (InvalidOperationException)
                        {
                            // Reported at the enclosing object, since the name itself cannot be
                            // written into a path.
                            throw Error(place, "holds a field name that is not valid text (an unpaired UTF-16 surrogate such as \\ud800)");
                        }
                        // Tested before the name is joined into a path, and the reason gives only
                        // its length, so an overlong name never ends up in a message.
                        if (name.Length > LevelLimits.TextLength)
                            throw Error(place, $"holds a field name of {name.Length} characters; at most {LevelLimits.TextLength}");
                        CheckTexts(property.Value, Join(place, name));
                    }
                    break;
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (var item in element.EnumerateArray())
                    {
                        // Lists of numbers (the baked road) hold no text; their items need no place name.
                        if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.String) CheckTexts(item, $"{place}[{i}]");
                        // Counts the skipped items as well, so the index stays the position in the
                        // list: in [1, "a"] the text is checked as [1], not [0].
                        i++;
                    }
                    break;
                case JsonValueKind.String:
                    string text;
                    try
                    {
                        text = element.GetString()!;
                    }
                    catch (InvalidOperationException)
                    {
                        throw Error(place, "is not valid text: it holds an unpaired UTF-16 surrogate (such as \\ud800 without its pair)");
                    }
                    if (text.Length > LevelLimits.TextLength)
                        throw Error(place, $"is {text.Length} characters long; a text holds at most {LevelLimits.TextLength}");
                    break;
            }
        }

        public LevelData Level(JsonElement root)
        {
            // Top-level fields are placed by their bare names ("track", not "level.track");
            // "level" stands only for the root object itself.
            var fields = Object(root, "level", "name", "track", "items", "finish", "stairs", "trackMesh");
            var name = String(Required(fields, "name", "level"), "name");
            var track = Track(Required(fields, "track", "level"), "track");
            var items = new List<ItemData>();
            // A missing list gives a level with no items, while an explicit null is refused by
            // Array as not being a list.
            if (fields.TryGetValue("items", out var itemsElement))
            {
                int i = 0;
                foreach (var item in Array(itemsElement, "items", LevelLimits.Items, "items")) items.Add(Item(item, $"items[{i++}]"));
            }
            // Finish and stairs stay null when absent. A JSON null is not the same as absent here:
            // Object refuses it.
            FinishData? finish = fields.TryGetValue("finish", out var f) ? Finish(f, "finish") : null;
            StairsData? stairs = fields.TryGetValue("stairs", out var s) ? Stairs(s, "stairs") : null;
            // Here JSON null does count as absent. The mesh's shape is not examined at this point;
            // it is carried on as raw JSON, cloned to outlive the document.
            JsonElement? mesh = fields.TryGetValue("trackMesh", out var m) && m.ValueKind != JsonValueKind.Null ? m.Clone() : null;
            return new LevelData { File = _file, Name = name, Track = track, Items = items, Finish = finish, Stairs = stairs, TrackMesh = mesh };
        }

        private TrackData Track(JsonElement element, string place)
        {
            var fields = Object(element, place, "waypoints", "resolution", "width");
            var waypoints = new List<WaypointData>();
            int i = 0;
            foreach (var point in Array(Required(fields, "waypoints", place), place + ".waypoints", LevelLimits.Waypoints, "waypoints"))
            {
                string at = $"{place}.waypoints[{i++}]";
                var wp = Object(point, at, "position", "roll");
                // The waypoint keeps its own path as its last argument. Roll has no limit of its
                // own and falls under Number's default of 1e6 either way.
                waypoints.Add(new WaypointData(
                    Vector(Required(wp, "position", at), at + ".position", LevelLimits.Coordinate),
                    wp.TryGetValue("roll", out var roll) ? Number(roll, at + ".roll") : 0f,
                    at));
            }
            // Checked after the loop, so a malformed point is reported ahead of there being too
            // few.
            if (waypoints.Count < 2) throw Error(place + ".waypoints", $"a track needs at least 2 waypoints, found {waypoints.Count}");
            int resolution = fields.TryGetValue("resolution", out var r) ? Integer(r, place + ".resolution", 1, LevelLimits.Resolution) : 20;
            float width = fields.TryGetValue("width", out var w) ? Positive(w, place + ".width", LevelLimits.RoadWidth) : 4f;
            return new TrackData { Waypoints = waypoints, Resolution = resolution, Width = width };
        }

        private ItemData Item(JsonElement element, string place)
        {
            var fields = Object(element, place, "template", "distance", "offset", "params");
            var parameters = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            if (fields.TryGetValue("params", out var p))
            {
                if (p.ValueKind != JsonValueKind.Object) throw Error(place + ".params", $"expected an object of parameters, found {JsonValueText.Describe(p)}");
                int count = 0;
                foreach (var property in p.EnumerateObject())
                {
                    // Counts before storing, so the ninth parameter is refused when eight are
                    // allowed.
                    if (++count > LevelLimits.ParametersPerItem)
                        throw Error(place + ".params", $"an object takes at most {LevelLimits.ParametersPerItem} parameters");
                    // Values stay undecoded JSON of whatever kind, and names are not compared with
                    // a list as other fields are.
                    parameters[property.Name] = property.Value.Clone();
                }
            }
            return new ItemData
            {
                Template = String(Required(fields, "template", place), place + ".template"),
                Distance = NonNegative(Required(fields, "distance", place), place + ".distance", LevelLimits.Coordinate),
                Offset = fields.TryGetValue("offset", out var o) ? Number(o, place + ".offset", LevelLimits.Coordinate) : 0f,
                Parameters = parameters,
                Place = place,
            };
        }

        private FinishData Finish(JsonElement element, string place)
        {
            var fields = Object(element, place, "distance");
            return new FinishData { Distance = NonNegative(Required(fields, "distance", place), place + ".distance", LevelLimits.Coordinate), Place = place };
        }

        private StairsData Stairs(JsonElement element, string place)
        {
            var fields = Object(element, place, "multipliers", "stepHeight", "stepDepth", "coinsPerStep");
            var multipliers = new List<int>();
            int i = 0;
            // Each multiplier is a whole number from 1 to 1000, placed by its index, such as
            // "stairs.multipliers[2]".
            foreach (var m in Array(Required(fields, "multipliers", place), place + ".multipliers", LevelLimits.StairSteps, "steps"))
                multipliers.Add(Integer(m, $"{place}.multipliers[{i++}]", 1, LevelLimits.Multiplier));
            return new StairsData
            {
                Multipliers = multipliers,
                StepHeight = fields.TryGetValue("stepHeight", out var h) ? Positive(h, place + ".stepHeight", LevelLimits.StepSize) : 0.36f,
                StepDepth = fields.TryGetValue("stepDepth", out var d) ? Positive(d, place + ".stepDepth", LevelLimits.StepSize) : 1.6f,
                CoinsPerStep = fields.TryGetValue("coinsPerStep", out var c) ? Integer(c, place + ".coinsPerStep", 1, LevelLimits.CoinsPerStep) : 4,
                Place = place,
            };
        }

        // ---- value readers ---------------------------------------------------------------------------

        private Dictionary<string, JsonElement> Object(JsonElement element, string place, params string[] allowed)
        {
            // Gathers the fields by name so that callers can read them in their own order and give
            // defaults to those absent.
            if (element.ValueKind != JsonValueKind.Object) throw Error(place, $"expected an object, found {JsonValueText.Describe(element)}");
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                // Names match by exact case, so "Offset" is unknown where "offset" is allowed.
                // System.Array is spelled out because Array alone means this class's own method.
                if (System.Array.IndexOf(allowed, property.Name) < 0)
                    throw Error(Join(place, property.Name), $"unknown field; expected one of {string.Join(", ", allowed)}");
                if (!fields.TryAdd(property.Name, property.Value))
                    throw Error(Join(place, property.Name), "appears twice");
            }
            return fields;
        }

        /// <summary>
        /// Tests presence only; a null value passes and is left to the value reader. The place
        /// names the field that should exist, such as "items[3].template", and LevelFileLines then
        /// falls back to the line of items[3].
        /// </summary>
        private JsonElement Required(Dictionary<string, JsonElement> fields, string name, string place)
            => fields.TryGetValue(name, out var value) ? value : throw Error(place == "level" ? name : Join(place, name), "is missing");

        private JsonElement.ArrayEnumerator Array(JsonElement element, string place, int limit, string what)
        {
            if (element.ValueKind != JsonValueKind.Array) throw Error(place, $"expected a list, found {JsonValueText.Describe(element)}");
            // The length is compared before any item is read; a list of exactly the limit passes.
            int count = element.GetArrayLength();
            return count <= limit ? element.EnumerateArray() : throw Error(place, $"holds {count} {what}; a level has at most {limit}");
        }

        private string String(JsonElement element, string place)
        {
            if (element.ValueKind != JsonValueKind.String) throw Error(place, $"expected text, found {JsonValueText.Describe(element)}");
            var text = element.GetString()!;
            // Blank text counts as empty; other text is returned untrimmed.
            return string.IsNullOrWhiteSpace(text) ? throw Error(place, "is empty") : text;
        }

        /// <summary>A finite number from -<paramref name="limit"/> to <paramref name="limit"/>.</summary>
        private float Number(JsonElement element, string place, float limit = 1e6f)
        {
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double value))
                throw Error(place, $"expected a number, found {JsonValueText.Describe(element)}");
            // A literal too large for a double, such as 1e400, can come back as infinity, hence
            // the finite test. The range is judged before narrowing to float: with a limit of
            // 10000, 10000.0001 is refused although it would round to 10000.
            if (!double.IsFinite(value) || Math.Abs(value) > limit) throw Error(place, $"{element.GetRawText()} is out of range (-{limit} to {limit})");
            return (float)value;
        }

        private float NonNegative(JsonElement element, string place, float limit)
        {
            float value = Number(element, place, limit);
            return value >= 0f ? value : throw Error(place, $"must not be negative, found {value}");
        }

        private float Positive(JsonElement element, string place, float limit)
        {
            float value = Number(element, place, limit);
            // Compares the narrowed float, so a tiny positive such as 1e-50 has become 0 and is
            // refused.
            return value > 0f ? value : throw Error(place, $"must be greater than 0, found {value}");
        }

        private int Integer(JsonElement element, string place, int min, int max)
        {
            // TryGetInt32 fails on 2.5, on 4.0 and on values beyond 32 bits such as 3000000000, so
            // all of these are reported as not whole numbers.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
                throw Error(place, $"expected a whole number, found {JsonValueText.Describe(element)}");
            return value >= min && value <= max ? value : throw Error(place, $"must be between {min} and {max}, found {value}");
        }

        private Vector3 Vector(JsonElement element, string place, float limit)
        {
            // Exactly three entries are needed; the kind is tested first because GetArrayLength
            // throws on anything but a list.
            if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
                throw Error(place, $"expected [x, y, z], found {JsonValueText.Describe(element)}");
            return new Vector3(Number(element[0], place + "[0]", limit), Number(element[1], place + "[1]", limit), Number(element[2], place + "[2]", limit));
        }

        /// <summary>
        /// Join("track", "width") gives "track.width", and Join("level", "name") gives just "name",
        /// matching the keys LevelFileLines stores.
        /// </summary>
        private static string Join(string place, string name) => place == "level" ? name : place + "." + name;
    }
}
