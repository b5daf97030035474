/*
 * Merges the meshes under one root object into a single mesh with a submesh per material, and
 * reports the draws before and after. The root is either the runner or the "Items" object of a
 * level built in a headless scene. Run gathers the meshes below that root, drops those the chosen
 * test refuses, counts their draws, and then combines them and merges their materials. ItemsOf
 * supplies the test when --template narrows a level to certain items; otherwise every mesh passes.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author.Commands;

/// <summary><c>author combine-static</c>: merges static meshes by material with <see cref="MeshCombiner"/>.</summary>
internal static class CombineStaticCommand
{
    private const string Usage = """
        Usage: author combine-static LEVEL [--template NAME,...] [--out FILE]
               author combine-static --character [--out FILE]
          Merges the meshes of the level's items (only those of the named track objects with --template), or
          the runner's parts, into one mesh with one submesh per material, and says how many draws that saves.
          --out writes the merged mesh and its materials to FILE (JSON).
        """;

    private static readonly string[] FlagNames = { "character" };
    private static readonly string[] ValueNames = { "template", "out" };

    public static AuthorCommand Create() => new(
        "combine-static",
        "merge a level's item meshes, or the runner's parts, into one mesh by material",
        Usage,
        Flags: FlagNames,
        Values: ValueNames,
        Run);

    private static int Run(CommandContext context)
    {
        var args = context.Args;
        bool character = RunnerOrLevel.WantsRunner(args, "template", "--template picks a level's items; the runner has none");

        using var host = new HeadlessHost();
        GameObject root;
        string what;
        // Accepts every mesh; it is replaced only for a level with --template.
        Func<MeshFilter, bool> chosen = _ => true;
        if (character)
        {
            root = RunnerOrLevel.BuildRunner(host.Scene);
            what = RunnerOrLevel.RunnerName;
        }
        else
        {
            var level = LevelSource.Read(args.Positional[0]);
            var built = level.Instantiate(host.Scene, context.Catalog);
            root = built.Transform.Find("Items")!.GameObject;
            what = level.File;
            if (args.Has("template")) chosen = ItemsOf(level, built, args.Names("template"));
        }

        var tool = new GameObject("Mesh combiner").AddComponent<MeshCombiner>();
        tool.root = root.Transform;
        tool.FindMeshesInChildren();
        // The filter must run before the draws are counted and before Combine, since both work
        // from this list.
        tool.meshesToCombine.RemoveAll(filter => !chosen(filter));
        int before = 0;
        // Each submesh of an enabled renderer counts as one draw, so visible meshes with 1, 2 and
        // 1 submeshes give 4. Filters without a mesh, or with a missing or disabled renderer, add
        // nothing.
        foreach (var filter in tool.meshesToCombine)
            if (filter.GetComponent<MeshRenderer>() is { Enabled: true } && filter.SharedMesh is { } mesh) before += mesh.SubMeshCount;

        if (!tool.Combine())
            throw new AuthorFailureException($"{what}: {tool.meshesToCombine.Count} mesh(es) to merge; merging needs at least two with meshes");
        // The submesh count printed below as one draw per material is read after this step, so the
        // two must stay in this order.
        tool.OptimizeMaterials();

        var combined = tool.combinedMesh!;
        context.Output.WriteLine($"{what}: merged {tool.meshesToCombine.Count} meshes into one of {combined.VertexCount} vertices and {combined.IndexCount / 3} triangles; draws {before} -> {combined.SubMeshCount} (one per material)");
        if (args.Text("out") is { } file)
        {
            MeshFile.Write(file, tool.meshRenderer!);
            context.Output.WriteLine($"wrote {file}");
        }
        return CommandTable.Success;
    }

    /// <summary>A test for the holders that belong to items of the named track objects.</summary>
    /// <exception cref="AuthorFailureException">A name places nothing in the level.</exception>
    private static Func<MeshFilter, bool> ItemsOf(LevelSource level, GameObject built, List<string> names)
    {
        // Names are checked first, so a misspelt one is reported by itself and does not quietly
        // select fewer meshes.
        foreach (var name in names)
            if (!level.Data.Items.Any(item => item.Template == name))
                throw new AuthorFailureException($"{level.File}: no item is a \"{name}\"");
        // Transforms are matched by identity, so two items standing at the same place stay
        // distinct.
        var items = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        // Index i serves both the level's data and the built objects, which ties a template name
        // to the object made for it.
        for (int i = 0; i < level.Data.Items.Count; i++)
            if (names.Contains(level.Data.Items[i].Template)) items.Add(level.Item(built, i).Transform);
        return filter =>
        {
            // A mesh may sit several levels below its item's object, so the search climbs from the
            // filter's own transform through its parents; reaching the top without a match rejects
            // the mesh.
            for (var t = filter.Transform; t is not null; t = t.Parent)
                if (items.Contains(t)) return true;
            return false;
        };
    }
}
