using CoinTower.Authoring.Track;
using CoinTower.Content.Levels;

namespace CoinTower.Author.Commands;

/// <summary>
/// <c>author check</c>: reports each level file's problems as the game's own <see cref="LevelValidation"/> finds
/// them (the file within the limits, its baked road and, when the game has track objects, its items, finish and
/// stairs), so a level it passes is one the game plays and one it fails the game skips with the same lines.
/// </summary>
internal static class CheckCommand
{
    private const string Usage = """
        Usage: author check FILE...
          Reads each level and prints "file: ok", or each problem found as "file:line: place: reason": the file
          itself, its baked road, and the objects placed on the track, the finish and the stairs; a problem
          repeated at many places is one line with the count. The game skips a level with a problem, giving the
          same lines. A level whose road is not baked passes with a note (the road is then generated when the
          level loads). The limits a level must keep are in docs/architecture.md ("Level files").
        """;

    public static AuthorCommand Create() => new(
        "check",
        "read each level and report its problems",
        Usage,
        Flags: Array.Empty<string>(),
        Values: Array.Empty<string>(),
        context => LevelFiles.RunEach(context, Check));

    /// <summary>Reads one level file and reports its problems; true when it has none.</summary>
    private static bool Check(string file, CommandContext context)
    {
        var report = new LevelValidation(context.Catalog).ValidateFile(file);
        foreach (var line in report.Lines()) context.Errors.WriteLine(line);
        if (report.IsValid)
            context.Output.WriteLine(report.IsBaked ? $"{file}: ok" : $"{file}: ok (the road is not baked; it will be generated when the level loads: run author bake-track)");
        return report.IsValid;
    }
}
