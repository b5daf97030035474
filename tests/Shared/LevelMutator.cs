using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CoinTower.Tests.Shared;

/// <summary>
/// Makes damaged and hostile copies of a level file, the same copy for the same seed: cut short, spans deleted
/// or doubled, values of the wrong type, huge and special numbers, odd texts (unpaired surrogates, control
/// characters, very long), keys given twice, lists doubled or grown to thousands. A copy gets one to three
/// mutations, each named in <see cref="Mutant.Description"/> so a failure can be made again.
/// </summary>
internal static class LevelMutator
{
    /// <summary>One mutated copy: what was done, and the text.</summary>
    public readonly record struct Mutant(int Seed, string Description, string Text);

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    // Raw JSON written where a node is replaced by a marker, for what JsonNode cannot hold (1e400, "\ud800").
    private static readonly string[] RawValues =
    {
        "1e400", "-1e400", "1e308", "-1e308", "2147483647", "-2147483648", "2147483648", "9223372036854775807",
        "-9223372036854775808", "1e-320", "-0", "0", "0.0000001", "123456789012345678901234567890", "3.4028236e38",
        "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"\"", "\"   \"", "\"NaN\"", "\"Infinity\"", "\"+2147483648\"", "\"-2147483648\"",
        "\"x1e40\"", "\"x-1\"", "\"x0\"", "\"xNaN\"", "\"+0\"", "\"\u202etfel\"", "\"\U0001F600\"", "\"Coin\"", "\"Wall\"", "\"TwoGates\"",
        "true", "false", "null", "[]", "{}", "[[[[[[[[[[]]]]]]]]]]", "{\"a\":{\"b\":{\"c\":{}}}}", "[1,2,3]", "\"" + new string('x', 300) + "\"",
    };

    private const string Marker = "\u0001mutant\u0001";

    /// <summary>A mutated copy of <paramref name="text"/> for <paramref name="seed"/>.</summary>
    public static Mutant Mutate(string text, int seed)
    {
        var random = new Random(seed);
        var done = new List<string>();
        int mutations = 1 + random.Next(3);
        for (int m = 0; m < mutations; m++)
        {
            var (what, result) = random.Next(10) switch
            {
                0 => Truncate(text, random),
                1 => DeleteSpan(text, random),
                2 => DuplicateSpan(text, random),
                3 => ReplaceCharacter(text, random),
                _ => TryMutateTree(text, random),
            };
            done.Add(what);
            text = result;
        }
        return new Mutant(seed, string.Join("; ", done), text);
    }

    private static (string, string) Truncate(string text, Random random)
    {
        int at = random.Next(text.Length + 1);
        return ($"cut at {at}", text[..at]);
    }

    private static (string, string) DeleteSpan(string text, Random random)
    {
        int start = random.Next(text.Length + 1);
        int length = Math.Min(text.Length - start, 1 + random.Next(random.Next(2) == 0 ? 8 : 400));
        return ($"deleted {length} at {start}", text.Remove(start, length));
    }

    private static (string, string) DuplicateSpan(string text, Random random)
    {
        int start = random.Next(text.Length + 1);
        int length = Math.Min(text.Length - start, 1 + random.Next(200));
        return ($"doubled {length} at {start}", text.Insert(start + length, text.Substring(start, length)));
    }

    private static (string, string) ReplaceCharacter(string text, Random random)
    {
        if (text.Length == 0) return ("nothing to replace", text);
        int at = random.Next(text.Length);
        const string odd = "{}[],:\"\\/-+.eE0123456789 \n\t\u0000\ud800\u00e9x";
        char c = odd[random.Next(odd.Length)];
        return ($"char {at} -> U+{(int)c:X4}", text.Remove(at, 1).Insert(at, c.ToString()));
    }

    private static (string, string) TryMutateTree(string text, Random random)
    {
        try
        {
            return MutateTree(text, random);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A tree an earlier mutation left undecodable (an unpaired surrogate) is cut instead.
            return DeleteSpan(text, random);
        }
    }

    private static (string, string) MutateTree(string text, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return DeleteSpan(text, random);
        }
        if (root is null) return ("null document", text);

        var nodes = new List<JsonNode>();
        Collect(root, nodes, random);
        // Three times in four the baked road is left alone, so more copies stay playable and reach the game.
        var playable = nodes.Where(n => !n.GetPath().StartsWith("$.trackMesh", StringComparison.Ordinal)).ToList();
        var pool = playable.Count > 0 && random.Next(4) != 0 ? playable : nodes;
        var target = pool[random.Next(pool.Count)];
        string at = target.GetPath();
        string? raw = null;
        string what;
        switch (random.Next(9))
        {
            case 7 or 8 when target is JsonValue value && value.TryGetValue(out double number):
            {
                // A plausible slip: a number nudged, so many copies stay playable and reach the game's build.
                double changed = Math.Round(number * (0.5 + random.NextDouble()) + random.Next(-3, 4), random.Next(3));
                raw = changed.ToString("R", CultureInfo.InvariantCulture);
                what = $"{at} = {raw}";
                Replace(target, JsonValue.Create(Marker));
                break;
            }
            case 7 or 8 when target is JsonValue value && value.TryGetValue(out string? word):
            {
                string[] plausible = { "Coin", "Coins", "Gate", "WideGate", "TwoGates", "Block", "HalfWall", "Wall", "Bar", "Pillar", "Spectator", "+5", "-10", "x2", "x0.5", "x100", "+1000" };
                string chosen = plausible[random.Next(plausible.Length)];
                what = $"{at} = \"{chosen}\" (was \"{Shorten(word)}\")";
                Replace(target, JsonValue.Create(chosen));
                break;
            }
            case 0 when target.Parent is not null:
                what = $"removed {at}";
                Remove(target);
                break;
            case 1 when target.Parent is not null:
                raw = RawValues[random.Next(RawValues.Length)];
                what = $"{at} = {Shorten(raw)}";
                Replace(target, JsonValue.Create(Marker));
                break;
            case 2 when target is JsonArray array && array.Count > 0:
            {
                int copies = random.Next(3) switch { 0 => 1, 1 => 1 + random.Next(50), _ => 1000 + random.Next(25_000) };
                var element = array[random.Next(array.Count)];
                for (int i = 0; i < copies; i++) array.Add(element?.DeepClone());
                what = $"{at} grew by {copies} copies";
                break;
            }
            case 3 when target is JsonArray array && array.Count > 1:
            {
                var reversed = array.Select(n => n?.DeepClone()).Reverse().ToList();
                array.Clear();
                foreach (var n in reversed) array.Add(n);
                what = $"{at} reversed";
                break;
            }
            case 4 when target is JsonObject obj && obj.Count > 0:
            {
                // A key given twice: written as raw text after the object's first key.
                var key = obj.ElementAt(random.Next(obj.Count)).Key;
                raw = JsonSerializer.Serialize(key) + ": 1, " + JsonSerializer.Serialize(key) + ": 2";
                obj["\u0001dup\u0001"] = Marker;
                what = $"{at} has \"{key}\" twice";
                return (what, root.ToJsonString().Replace("\"\\u0001dup\\u0001\":\"\\u0001mutant\\u0001\"", raw));
            }
            case 5 when target is JsonValue value && value.TryGetValue(out double number):
            {
                double[] factors = { -1, 0, 1e-9, 10, 1000, 1e6, 1e30 };
                double changed = number * factors[random.Next(factors.Length)] + (random.Next(2) == 0 ? 0 : random.Next(-5, 6));
                raw = changed.ToString("R", CultureInfo.InvariantCulture);
                what = $"{at} = {raw}";
                Replace(target, JsonValue.Create(Marker));
                break;
            }
            case 6 when target is JsonObject obj:
                obj["unknown" + random.Next(10)] = random.Next(100);
                what = $"{at} got an unknown field";
                break;
            default:
                if (target.Parent is null) return ("left alone", text);
                raw = RawValues[random.Next(RawValues.Length)];
                what = $"{at} = {Shorten(raw)}";
                Replace(target, JsonValue.Create(Marker));
                break;
        }
        string written = root.ToJsonString(new JsonSerializerOptions { WriteIndented = random.Next(2) == 0 });
        return (what, raw is null ? written : written.Replace("\"\\u0001mutant\\u0001\"", raw));
    }

    /// <summary>Every node, the baked road's long number lists sampled rather than walked whole.</summary>
    private static void Collect(JsonNode node, List<JsonNode> nodes, Random random)
    {
        nodes.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                    if (child is not null) Collect(child, nodes, random);
                break;
            case JsonArray array:
                if (array.Count > 64)
                {
                    for (int i = 0; i < 8; i++)
                        if (array[random.Next(array.Count)] is { } sample) Collect(sample, nodes, random);
                    break;
                }
                foreach (var child in array)
                    if (child is not null) Collect(child, nodes, random);
                break;
        }
    }

    private static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject obj:
                obj.Remove(obj.First(p => ReferenceEquals(p.Value, node)).Key);
                break;
            case JsonArray array:
                array.Remove(node);
                break;
        }
    }

    private static void Replace(JsonNode node, JsonNode replacement)
    {
        switch (node.Parent)
        {
            case JsonObject obj:
                obj[obj.First(p => ReferenceEquals(p.Value, node)).Key] = replacement;
                break;
            case JsonArray array:
                array[array.IndexOf(node)] = replacement;
                break;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 24 ? raw : raw[..21] + "...";

    /// <summary>The shipped level files, in play order, found from the repository root.</summary>
    public static string[] ShippedLevels(string repositoryRoot)
        => Directory.GetFiles(Path.Combine(repositoryRoot, "src", "Content", "LevelFiles"), "*.json").Order(StringComparer.Ordinal).ToArray();

    /// <summary>Mutant <paramref name="index"/> of a run: a shipped level chosen and mutated by the index as seed.</summary>
    public static Mutant Make(IReadOnlyList<string> shippedTexts, int index)
    {
        var mutant = Mutate(shippedTexts[index % shippedTexts.Count], index);
        return mutant with { Description = $"level {index % shippedTexts.Count}: {mutant.Description}" };
    }

    /// <summary>Writes the text as a level file does (UTF-8 without a byte order mark).</summary>
    public static void Write(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));
}
