/*
 * Merges the runner's parts into one skinned mesh in a headless scene and reports how many draws
 * that saves. Create gives the command table the name, help text and accepted options together
 * with Run, which does the work. Run counts draws on the same runner object before and after the
 * merge, so the first count has to be taken before Combine. The report is printed in either case,
 * and the mesh goes to disk only when --out names a file.
 */
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Game.Character;

namespace CoinTower.Author.Commands;

/// <summary><c>author combine-skinned</c>: the runner's parts as one skinned mesh, with <see cref="SkinnedPartsCombiner"/>.</summary>
internal static class CombineSkinnedCommand
{
    private const string Usage = """
        Usage: author combine-skinned --character [--out FILE]
          Combines the runner's parts into one skinned mesh on its skeleton (one draw; each part's colour is in
          its vertices) and says how many draws that saves. --out writes the mesh with its bind poses, bone
          names and material to FILE (JSON).
        """;

    private static readonly string[] FlagNames = { "character" };
    private static readonly string[] ValueNames = { "out" };

    public static AuthorCommand Create() => new(
        "combine-skinned",
        "combine the runner's parts into one skinned mesh drawn in one call",
        Usage,
        Flags: FlagNames,
        Values: ValueNames,
        Run);

    private static int Run(CommandContext context)
    {
        var args = context.Args;
        args.ExpectPositional(0, 0, "--character");
        // The flag is demanded although there is nothing else to choose, so a bare call ends in a
        // usage error before any scene is built.
        if (!args.Flag("character")) throw new UsageException("give --character: the runner is the one skinned character to combine");

        using var host = new HeadlessHost();
        var runner = RunnerOrLevel.BuildRunner(host.Scene);
        int before = DrawCalls.Count(runner);
        // A null result means there was nothing to combine; it becomes a command failure here, so
        // the code below can rely on a mesh.
        var skinned = SkinnedPartsCombiner.Combine(runner.GetComponent<HumanSkeleton>()!)
            ?? throw new AuthorFailureException("the runner has no parts to combine");
        int after = DrawCalls.Count(runner);

        var mesh = skinned.SharedMesh!;
        // Three indices make one triangle, so 36 indices are reported as 12 triangles.
        context.Output.WriteLine($"the runner: combined its parts into one skinned mesh of {mesh.VertexCount} vertices and {mesh.IndexCount / 3} triangles on {skinned.Bones.Length} bones; draws {before} -> {after}");
        if (args.Text("out") is { } file)
        {
            MeshFile.Write(file, skinned);
            context.Output.WriteLine($"wrote {file}");
        }
        return CommandTable.Success;
    }
}
