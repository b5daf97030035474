using System.Numerics;
using System.Text;
using System.Text.Json;
using CoinTower.Authoring.Files;
using CoinTower.Authoring.Placement;
using CoinTower.Content.Levels;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author.Commands;

/// <summary>
/// <c>author place-interval</c>: adds a row of items to a level file with <see cref="IntervalPlacementUtility"/>'s
/// plan, the utility's forward axis running along the track: a placement's z is metres along the track from
/// --from, its x metres to the right of the centre line.
/// </summary>
internal static class PlaceIntervalCommand
{
    private const string Usage = """
        Usage: author place-interval LEVEL --template NAME[,NAME...] --from METRES --count N --interval METRES
                 [--random-order] [--offset-min X,Y,Z --offset-max X,Y,Z] [--params JSON] [--seed N] [--dry-run]
          Adds N items to the level file, one every --interval metres along the track from --from, taking the
          templates in turn (or at random with --random-order). --offset-min/--offset-max add a random offset
          to each: x metres to the right, z metres along the track (y must be 0: items stand on the track);
          as in the game's placement tool, each component lands on its lower bound about half the time.
          --params gives every item the same parameters (a JSON object). The file is rewritten atomically with
          the rest of it as it was; --dry-run prints the items without writing. The seed is printed, so a
          random row can be placed again.
        """;

    private static readonly string[] FlagNames = { "random-order", "dry-run" };
    private static readonly string[] ValueNames = { "template", "from", "count", "interval", "offset-min", "offset-max", "params", "seed" };

    public static AuthorCommand Create() => new(
        "place-interval",
        "add a row of items at regular intervals along a level's track",
        Usage,
        Flags: FlagNames,
        Values: ValueNames,
        Run);

    private static int Run(CommandContext context)
    {
        var args = context.Args;
        args.ExpectPositional(1, 1, "the level file");
        var templates = args.Names("template");
        float from = args.Number("from");
        int count = args.Integer("count");
        float interval = args.Number("interval");
        var minOffset = args.Vector("offset-min", Vector3.Zero);
        var maxOffset = args.Vector("offset-max", minOffset);
        if (args.Has("offset-max") && !args.Has("offset-min")) minOffset = Vector3.Zero;
        int seed = args.Integer("seed", Random.Shared.Next());
        string? parameters = args.Text("params");

        if (count < 1) throw new UsageException($"--count must be at least 1, found {count}");
        if (interval <= 0f) throw new UsageException($"--interval must be greater than 0, found {Format.Number(interval)}");
        if (from < 0f) throw new UsageException($"--from must not be negative, found {Format.Number(from)}");
        if (minOffset.Y != 0f || maxOffset.Y != 0f) throw new UsageException("the offsets' y must be 0: level items stand on the track");
        if (parameters is not null) parameters = CompactParameters(parameters);
        if (context.Catalog is { } catalog)
        {
            foreach (var name in templates)
                if (!catalog.TryGet(name, out _))
                    throw new UsageException($"--template: no track object is called \"{name}\"; known: {string.Join(", ", catalog.Names)}");
        }

        var level = LevelSource.Read(args.Positional[0]);
        var tool = GameObject.CreateTemplate("Interval placement").AddComponent<IntervalPlacementUtility>();
        tool.count = count;
        tool.interval = interval;
        tool.randomOrder = args.Flag("random-order");
        tool.randomOffset = args.Has("offset-min") || args.Has("offset-max");
        tool.minOffset = minOffset;
        tool.maxOffset = maxOffset;
        var plan = tool.Plan(templates.Count, new Random(seed));

        float length = level.TrackLength();
        var entries = new List<string>(plan.Count);
        var placed = new List<(string Template, float Distance, float Offset)>(plan.Count);
        foreach (var placement in plan)
        {
            float distance = from + placement.LocalPosition.Z;
            float offset = placement.LocalPosition.X;
            if (distance < 0f || distance > length)
                throw new AuthorFailureException($"{level.File}: item {placement.Index + 1} of {count} would stand at {Format.Number(distance)} m, off the track (0 to {Format.Number(length)} m); nothing was written");
            var template = templates[placement.TemplateIndex];
            placed.Add((template, distance, offset));
            entries.Add(Entry(template, distance, offset, parameters));
        }

        string edited;
        try
        {
            edited = LevelItemsText.Append(level.Text, entries);
            var check = LevelFileReader.Read(edited, level.File);
            if (check.Items.Count != level.Data.Items.Count + entries.Count) throw new AuthorFailureException($"{level.File}: the new items did not read back; nothing was written");
        }
        catch (Exception e) when (e is JsonException or LevelFileException)
        {
            throw new AuthorFailureException($"{level.File}: the new items would not read back ({e.Message}); nothing was written", e);
        }

        foreach (var (template, distance, offset) in placed)
            context.Output.WriteLine($"  {template} at {Format.Number(distance)} m, offset {Format.Number(offset)} m");
        string summary = $"{level.File}: {(args.Flag("dry-run") ? "would place" : "placed")} {placed.Count} item(s) from {Format.Number(placed[0].Distance)} m to {Format.Number(placed[^1].Distance)} m (seed {seed})";
        if (!args.Flag("dry-run")) LevelFileText.WriteAtomically(level.File, edited);
        context.Output.WriteLine(summary);
        return CommandTable.Success;
    }

    private static string Entry(string template, float distance, float offset, string? parameters)
    {
        var entry = new StringBuilder("{ \"template\": ");
        entry.Append(JsonSerializer.Serialize(template)).Append(", \"distance\": ").Append(Format.Number(distance));
        if (offset != 0f) entry.Append(", \"offset\": ").Append(Format.Number(offset));
        if (parameters is not null) entry.Append(", \"params\": ").Append(parameters);
        return entry.Append(" }").ToString();
    }

    /// <summary>The parameters on one line, as each item carries them.</summary>
    /// <exception cref="UsageException">The text is not one JSON object.</exception>
    private static string CompactParameters(string parameters)
    {
        try
        {
            using var document = JsonDocument.Parse(parameters);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return JsonSerializer.Serialize(document.RootElement);
        }
        catch (JsonException)
        {
        }
        throw new UsageException($"--params expects a JSON object such as {{\"operation\": \"Add\"}}, found {parameters}");
    }
}
