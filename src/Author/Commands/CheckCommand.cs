using CoinTower.Authoring.Track;
using CoinTower.Content.Levels;
using CoinTower.Engine.Physics;

namespace CoinTower.Author.Commands;

/// <summary>
/// <c>author check</c>: reads each level file and reports every problem found in the file, its baked road and,
/// when the game has track objects, what <see cref="LevelChecker"/> finds in its items, finish and stairs.
/// </summary>
internal static class CheckCommand
{
    private const string Usage = """
        Usage: author check FILE...
          Reads each level and prints "file: ok", or each problem found as "file:line: place: reason": the file
          itself, its baked road, and the objects placed on the track, the finish and the stairs. A level whose
          road is not baked passes with a note (the road is then generated when the level loads).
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
        var level = LevelSource.Read(file);
        var problems = new List<(string Place, string Reason)>();
        bool baked = CheckTrackMesh(level.Data, problems);
        if (context.Catalog is { } catalog)
            foreach (var problem in new LevelChecker(catalog).Check(level.Data)) problems.Add((problem.Place, problem.Reason));

        foreach (var (place, reason) in problems) context.Errors.WriteLine(level.Describe(place, reason));
        if (problems.Count == 0)
            context.Output.WriteLine(baked ? $"{file}: ok" : $"{file}: ok (the road is not baked; it will be generated when the level loads: run author bake-track)");
        return problems.Count == 0;
    }

    /// <summary>Adds the problems of the level's saved road; true when it holds a baked road.</summary>
    private static bool CheckTrackMesh(LevelData level, List<(string Place, string Reason)> problems)
    {
        if (level.TrackMesh is not { } element) return false;
        SavedTrackMesh saved;
        try
        {
            saved = TrackMeshFormat.Read(element);
        }
        catch (TrackMeshFormatException e)
        {
            problems.Add((e.Place, e.Reason));
            return false;
        }
        if (saved.Builder.GenerateCollider && PhysicsLayers.NameToLayer(saved.Builder.LayerName) < 0)
            problems.Add(("trackMesh.builder.layerName", $"no physics layer is named \"{saved.Builder.LayerName}\""));
        return saved.IsBaked;
    }
}
