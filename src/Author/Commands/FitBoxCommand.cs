/*
 * Fits a box collider around the runner or one item of a level, and prints its size and centre.
 * Run picks the target in a headless scene, makes sure it has a collider, and calls one of three
 * fitting methods depending on --aligned and --colliders. Those methods report trouble through the
 * log, so Run captures the log during the fit and turns an error line into a command failure.
 * Output follows only after a fit without such a line, and --out also writes the result as JSON.
 */
using System.Text;
using CoinTower.Authoring.Files;
using CoinTower.Authoring.Placement;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author.Commands;

/// <summary><c>author fit-box</c>: sizes a box collider with <see cref="BoxColliderExtensions"/>.</summary>
internal static class FitBoxCommand
{
    private const string Usage = """
        Usage: author fit-box --character [--padding P] [--colliders] [--aligned] [--out FILE]
               author fit-box LEVEL --item N [--padding P] [--colliders] [--aligned] [--out FILE]
          Fits a box collider on the runner's root, or on the object built for item N of the level (counted
          from 0), around its meshes, or around its children's box colliders with --colliders. --aligned
          measures the box along the object's first child (the object then stands as that child does).
          --padding adds P metres to each side length. Prints the box's size and centre in the object's
          own units; --out writes them to FILE (JSON).
        """;

    private static readonly string[] FlagNames = { "character", "colliders", "aligned" };
    private static readonly string[] ValueNames = { "item", "padding", "out" };

    public static AuthorCommand Create() => new(
        "fit-box",
        "fit a box collider around an object's meshes or child colliders",
        Usage,
        Flags: FlagNames,
        Values: ValueNames,
        Run);

    private static int Run(CommandContext context)
    {
        var args = context.Args;
        bool character = RunnerOrLevel.WantsRunner(args, "item", "--item picks an item of a level file; the runner is not one");
        // The item has no default: leaving it out is a usage error, found before the level is
        // read.
        if (!character && !args.Has("item")) throw new UsageException("--item is required with a level file");
        float padding = args.Number("padding", 0f);
        bool colliders = args.Flag("colliders");
        bool aligned = args.Flag("aligned");

        using var host = new HeadlessHost();
        GameObject target;
        string what;
        if (character)
        {
            target = RunnerOrLevel.BuildRunner(host.Scene);
            what = RunnerOrLevel.RunnerName;
        }
        else
        {
            var level = LevelSource.Read(args.Positional[0]);
            int item = args.Integer("item");
            var built = level.Instantiate(host.Scene, context.Catalog);
            target = level.Item(built, item);
            what = $"{level.File} item {item} ({level.Data.Items[item].Template})";
        }

        // A collider the object already carries is refitted; a new one is added only when there is
        // none, so the object does not end up with two.
        var collider = target.GetComponent<BoxCollider>() ?? target.AddComponent<BoxCollider>();
        // The capture covers just the fitting calls and ends with this block, before the results
        // are printed.
        using (var log = Log.Capture())
        {
            // --aligned is tested first because it combines with --colliders, which is passed on
            // as an argument; the other two branches handle the unaligned cases.
            if (aligned) collider.FitToChildrenAligned(colliders, padding);
            else if (colliders) collider.FitToColliders(padding);
            else collider.FitToMeshes(padding);
            // The red colour tag at the start of a line is what marks an error; other lines are
            // ignored. The tags are stripped for the console, so "<color=red>no mesh</color>" is
            // reported as "no mesh".
            foreach (var line in log.Lines)
                if (line.StartsWith("<color=red>", StringComparison.Ordinal))
                    throw new AuthorFailureException($"{what}: {line.Replace("<color=red>", "").Replace("</color>", "")}; nothing was fitted");
        }

        var t = target.Transform;
        context.Output.WriteLine($"{what}: box collider size {Format.Vector(collider.Size)}, centre {Format.Vector(collider.Center)} in its own units");
        // An aligned fit can move and turn the object itself, and the box's numbers mean little
        // without that new pose, so it is printed too.
        if (aligned) context.Output.WriteLine($"{what}: now stands at {Format.Vector(t.LocalPosition)}, turned {Format.Vector(t.LocalEulerAngles)} degrees (local)");
        if (args.Text("out") is { } file)
        {
            var json = new StringBuilder();
            // The JSON is put together by hand in a fixed field order. Numbers go through Format,
            // which gives a decimal point in any culture and at most three decimals: 0.12345 is
            // written as 0.123.
            json.Append("{\n");
            json.Append("  \"object\": \"").Append(JsonText(target.Name)).Append("\",\n");
            json.Append("  \"size\": ").Append(Format.JsonVector(collider.Size)).Append(",\n");
            json.Append("  \"center\": ").Append(Format.JsonVector(collider.Center)).Append(",\n");
            json.Append("  \"padding\": ").Append(Format.Number(padding)).Append(",\n");
            json.Append("  \"fittedTo\": \"").Append(colliders ? "colliders" : "meshes").Append("\",\n");
            json.Append("  \"aligned\": ").Append(aligned ? "true" : "false").Append(",\n");
            json.Append("  \"localPosition\": ").Append(Format.JsonVector(t.LocalPosition)).Append(",\n");
            json.Append("  \"localEulerAngles\": ").Append(Format.JsonVector(t.LocalEulerAngles)).Append('\n');
            json.Append("}\n");
            // The text is completed in memory first and handed over in one atomic write.
            LevelFileText.WriteAtomically(file, json.ToString());
            context.Output.WriteLine($"wrote {file}");
        }
        return CommandTable.Success;
    }

    /// <summary>
    /// Escapes the text without adding quotes, which the caller writes around it; a quote or
    /// backslash in an object's name would otherwise break the JSON.
    /// </summary>
    private static string JsonText(string text) => System.Text.Json.JsonEncodedText.Encode(text).ToString();
}
