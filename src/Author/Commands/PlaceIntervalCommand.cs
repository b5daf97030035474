/*
 * Adds a row of evenly spaced items to a level file by editing its text. Run checks the options,
 * lets IntervalPlacementUtility plan the positions, turns each placement into a JSON entry with
 * Entry, and appends the entries with LevelItemsText. The edited text stays in memory while it is
 * read back and RefuseNewProblems compares its problems with those of the old text. The file is
 * written after every check has passed, so a refused row leaves it untouched, and --dry-run goes
 * through the same checks without writing.
 */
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
          --params gives every item the same parameters (a JSON object), each checked as the level check
          checks it. The new items must add no problem to the level (an overlap, a place past the finish):
          the file is rewritten atomically with the rest of it as it was; --dry-run prints the items without
          writing. The seed is printed, so a random row can be placed again.
        """;

    private static readonly string[] FlagNames = { "random-order", "dry-run" };
    /// <summary>
    /// Run looks the options up by these spellings, so a rename has to be made here, in Run and in
    /// the usage text.
    /// </summary>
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
        // With --offset-min alone the upper bound equals the lower one, which leaves no range:
        // 1,0,0 moves each item 1 m to the right.
        var maxOffset = args.Vector("offset-max", minOffset);
        if (args.Has("offset-max") && !args.Has("offset-min")) minOffset = Vector3.Zero;
        // A seed is drawn here when none is given, rather than left to the generator, so that the
        // summary can print it and the row can be repeated.
        int seed = args.Integer("seed", Random.Shared.Next());
        string? parameters = args.Text("params");

        if (count < 1) throw new UsageException($"--count must be at least 1, found {count}");
        // Bounded before planning, so a huge count is refused without building a plan; the check
        // against the level's existing items comes once the file is read.
        if (count > LevelLimits.Items) throw new UsageException($"--count must be at most {LevelLimits.Items} (the most items a level holds), found {count}");
        if (interval <= 0f) throw new UsageException($"--interval must be greater than 0, found {Format.Number(interval)}");
        if (from < 0f) throw new UsageException($"--from must not be negative, found {Format.Number(from)}");
        if (minOffset.Y != 0f || maxOffset.Y != 0f) throw new UsageException("the offsets' y must be 0: level items stand on the track");
        // Steps over axis 1, as y was just required to be 0 in both bounds.
        for (int axis = 0; axis < 3; axis += 2)
            if (minOffset[axis] > maxOffset[axis])
                throw new UsageException($"--offset-min must not exceed --offset-max, found {"xyz"[axis]} {Format.Number(minOffset[axis])} > {Format.Number(maxOffset[axis])}");
        JsonElement? given = parameters is null ? null : ParseParameters(parameters);
        // Written out again in compact form, because each entry takes one line of the file: an
        // object typed over several lines becomes one line, such as {"a":1}.
        if (given is { } p) parameters = JsonSerializer.Serialize(p);
        // Without a catalog, names and parameters are not checked at this point.
        if (context.Catalog is { } catalog)
        {
            foreach (var name in templates)
            {
                if (!catalog.TryGet(name, out var kind))
                    throw new UsageException($"--template: no track object is called \"{name}\"; known: {string.Join(", ", catalog.Names)}");
                // Called even when --params is absent, since a kind may need a parameter that was
                // not given. With several templates, the same parameters must suit each of them.
                CheckParameters(kind, given);
            }
        }

        var level = LevelSource.Read(args.Positional[0]);
        // The limit holds for old and new items together: if it were 100, a level of 95 could take
        // 5 more but not 6.
        if (level.Data.Items.Count + count > LevelLimits.Items)
            throw new UsageException($"--count {count}: {level.File} holds {level.Data.Items.Count} items and a level at most {LevelLimits.Items}");
        var tool = GameObject.CreateTemplate("Interval placement").AddComponent<IntervalPlacementUtility>();
        tool.count = count;
        tool.interval = interval;
        tool.randomOrder = args.Flag("random-order");
        // Either bound switches random offsets on.
        tool.randomOffset = args.Has("offset-min") || args.Has("offset-max");
        tool.minOffset = minOffset;
        tool.maxOffset = maxOffset;
        // The plan knows templates by index alone, so it gets their number, and the names are
        // looked up below. The seeded generator makes the plan repeatable.
        var plan = tool.Plan(templates.Count, new Random(seed));

        float length = level.TrackLength();
        var entries = new List<string>(plan.Count);
        var placed = new List<(string Template, float Distance, float Offset)>(plan.Count);
        foreach (var placement in plan)
        {
            // The plan's z starts from --from: with --from 20, a placement at z 10 stands at 30 m.
            float distance = from + placement.LocalPosition.Z;
            float offset = placement.LocalPosition.X;
            // Checked for each placement, because a random z offset can carry an item past either
            // end even when --from is on the track: --from 1 with a local z of -2 gives -1 m. Both
            // ends themselves are allowed.
            if (distance < 0f || distance > length)
                throw new AuthorFailureException($"{level.File}: item {placement.Index + 1} of {count} would stand at {Format.Number(distance)} m, off the track (0 to {Format.Number(length)} m); nothing was written");
            var template = templates[placement.TemplateIndex];
            placed.Add((template, distance, offset));
            entries.Add(Entry(template, distance, offset, parameters));
        }

        string edited;
        try
        {
            // The edit works on text to keep the author's layout and comments, so the result is
            // parsed again to prove that it is still a level and holds exactly the added number of
            // items.
            edited = LevelItemsText.Append(level.Text, entries);
            var check = LevelFileReader.Read(edited, level.File);
            if (check.Items.Count != level.Data.Items.Count + entries.Count) throw new AuthorFailureException($"{level.File}: the new items did not read back; nothing was written");
        }
        catch (Exception e) when (e is JsonException or LevelFileException)
        {
            // Both a text that is no longer valid JSON and one the level reader refuses end here,
            // with the cause kept as inner exception.
            throw new AuthorFailureException($"{level.File}: the new items would not read back ({e.Message}); nothing was written", e);
        }
        RefuseNewProblems(level, edited, context.Catalog);

        foreach (var (template, distance, offset) in placed)
            context.Output.WriteLine($"  {template} at {Format.Number(distance)} m, offset {Format.Number(offset)} m");
        // The two distances are those of the first and last placement in plan order, which with
        // random z offsets need not be the smallest and largest. Indexing is possible because
        // --count is at least 1.
        string summary = $"{level.File}: {(args.Flag("dry-run") ? "would place" : "placed")} {placed.Count} item(s) from {Format.Number(placed[0].Distance)} m to {Format.Number(placed[^1].Distance)} m (seed {seed})";
        // Written before the summary is printed, so "placed" does not appear if the write throws.
        if (!args.Flag("dry-run")) LevelFileText.WriteAtomically(level.File, edited);
        context.Output.WriteLine(summary);
        return CommandTable.Success;
    }

    /// <summary>
    /// Builds one entry on a single line, such as { "template": "A", "distance": 12.5, "offset": -1
    /// }. A zero offset is left out. The parameters are inserted as they stand, so they must
    /// already be valid JSON; the template name is serialized here, which quotes and escapes it.
    /// </summary>
    private static string Entry(string template, float distance, float offset, string? parameters)
    {
        var entry = new StringBuilder("{ \"template\": ");
        entry.Append(JsonSerializer.Serialize(template)).Append(", \"distance\": ").Append(Format.Number(distance));
        if (offset != 0f) entry.Append(", \"offset\": ").Append(Format.Number(offset));
        if (parameters is not null) entry.Append(", \"params\": ").Append(parameters);
        return entry.Append(" }").ToString();
    }

    /// <summary>The parameters as one JSON object.</summary>
    /// <exception cref="UsageException">The text is not one JSON object.</exception>
    private static JsonElement ParseParameters(string parameters)
    {
        try
        {
            using var document = JsonDocument.Parse(parameters);
            // The document is disposed on leaving this block, so the element has to be cloned to
            // outlive it.
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return document.RootElement.Clone();
        }
        catch (JsonException)
        {
        }
        // Reached both by malformed text and by valid JSON of another kind, such as [1].
        throw new UsageException($"--params expects a JSON object such as {{\"op\": \"+5\"}}, found {parameters}");
    }

    /// <summary>Checks the parameters every item of <paramref name="kind"/> would get as the level check does.</summary>
    /// <exception cref="UsageException">A parameter the kind does not take, a value it refuses, or one it needs missing.</exception>
    private static void CheckParameters(ITrackItemKind kind, JsonElement? parameters)
    {
        int count = 0;
        if (parameters is { } given)
        {
            foreach (var property in given.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    throw new UsageException("--params: a parameter's name is not valid text");
                }
                // Counts properties as they are enumerated, so a name given twice counts twice.
                if (++count > LevelLimits.ParametersPerItem)
                    throw new UsageException($"--params: an item takes at most {LevelLimits.ParametersPerItem} parameters");
                if (!kind.Parameters.ContainsKey(name))
                    throw new UsageException($"--params: {kind.Name} has no parameter \"{name}\"; {(kind.Parameters.Count == 0 ? "it takes none" : "it takes " + string.Join(", ", kind.Parameters.Keys))}");
                // A null reason means the kind accepts the value; otherwise the reason goes into
                // the message.
                if (kind.CheckParameter(name, property.Value) is { } reason)
                    throw new UsageException($"--params: {kind.Name}'s \"{name}\": {reason}");
            }
        }
        // Runs after the loop and also when no parameters were given, in which case the first
        // required name fails. The description falls back to the name itself if the kind lists
        // none.
        foreach (var name in kind.RequiredParameters)
            if (parameters is not { } p || !p.TryGetProperty(name, out _))
                throw new UsageException($"--params: {kind.Name} needs the parameter \"{name}\" ({kind.Parameters.GetValueOrDefault(name, name)})");
    }

    /// <summary>
    /// The edited level must have no problem the level did not have already (the one validation judges both):
    /// a row that overlaps other items, stands past the finish or leaves the road is refused with its problems.
    /// </summary>
    /// <exception cref="AuthorFailureException">The new items add problems; nothing was written.</exception>
    private static void RefuseNewProblems(LevelSource level, string edited, TrackItemCatalog? catalog)
    {
        var validation = new LevelValidation(catalog);
        // Old and new problems are matched by equality. New entries go at the end of the list, so
        // the existing items keep their indexes.
        var before = new HashSet<LevelProblem>(validation.Validate(level.Text, level.File).Problems);
        var after = validation.Validate(edited, level.File);
        // A level that already has two problems can still be extended: those two are filtered out,
        // and only a third one would refuse the row.
        var added = after.Problems.Where(p => !before.Contains(p)).Select(p => after.Describe(p.Place, p.Reason)).ToList();
        if (added.Count > 0)
            throw new AuthorFailureException($"{level.File}: the new items would give the level {(added.Count == 1 ? "a problem" : added.Count + " problems")}; nothing was written\n" + string.Join("\n", added));
    }
}
