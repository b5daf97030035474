using CoinTower.Engine.Physics;
using CoinTower.Authoring.Track;

namespace CoinTower.Content.Levels;

/// <summary>
/// The one judge of a level file, for the game and the authoring tools alike: what <c>author check</c> accepts
/// the game plays, and what it refuses the game skips with the same lines. A file is read within
/// <see cref="LevelLimits"/> (<see cref="LevelFileReader"/>), its baked road checked (<see cref="TrackMeshFormat"/>,
/// the collider's layer, the size of a road generated at load) and, given the track objects, its items, finish
/// and stairs (<see cref="LevelChecker"/>). Nothing in a file makes it throw.
/// </summary>
public sealed class LevelValidation
{
    /// <summary>Vertices a road generated when its level loads may have (a shipped road has about 1,400).</summary>
    public const int GeneratedRoadVertices = 50_000;

    private readonly TrackItemCatalog? _catalog;

    /// <param name="catalog">The track objects items may name; null checks the file and its road only.</param>
    public LevelValidation(TrackItemCatalog? catalog) => _catalog = catalog;

    public LevelVerdict ValidateFile(string path)
    {
        string text;
        try
        {
            text = LevelFileReader.ReadText(path);
        }
        catch (LevelFileException e)
        {
            return new LevelVerdict(path, string.Empty, null, new[] { new LevelProblem(e.File, e.Place, e.Reason) }, false);
        }
        return Validate(text, path);
    }

    /// <summary>Validates <paramref name="text"/>, the contents of the level file <paramref name="file"/>.</summary>
    public LevelVerdict Validate(string text, string file)
    {
        LevelData level;
        try
        {
            level = LevelFileReader.Read(text, file);
        }
        catch (LevelFileException e)
        {
            return new LevelVerdict(file, text, null, new[] { new LevelProblem(e.File, e.Place, e.Reason) }, false);
        }

        var problems = new List<LevelProblem>();
        bool baked = CheckTrackMesh(level, problems);
        if (_catalog is not null) problems.AddRange(new LevelChecker(_catalog).Check(level));
        return new LevelVerdict(file, text, level, problems, baked);
    }

    /// <summary>Adds the problems of the level's saved road; true when it holds a baked road.</summary>
    private static bool CheckTrackMesh(LevelData level, List<LevelProblem> problems)
    {
        void Problem(string place, string reason) => problems.Add(new LevelProblem(level.File, place, reason));
        SavedTrackMesh saved;
        if (level.TrackMesh is not { } element) saved = new SavedTrackMesh();
        else
        {
            try
            {
                saved = TrackMeshFormat.Read(element);
            }
            catch (TrackMeshFormatException e)
            {
                Problem(e.Place, e.Reason);
                return false;
            }
        }
        var builder = saved.Builder;
        if (builder.GenerateCollider && PhysicsLayers.NameToLayer(builder.LayerName) < 0)
            Problem("trackMesh.builder.layerName", $"no physics layer is named \"{builder.LayerName}\"");
        if (saved.IsBaked) return true;

        // Unbaked, the road is swept when the level loads: one ring of the section per path sample and offset.
        long samples = (long)(level.Track.Waypoints.Count - 1) * Math.Max(1, level.Track.Resolution) + 1;
        long ring = builder.SliceShape switch
        {
            MeshBuilder.SliceShape.Circular => builder.SlicePoints + 1L,
            MeshBuilder.SliceShape.Custom => (builder.Shape?.Length ?? 0) + 1L,
            _ => 5L,
        };
        long vertices = samples * ring * Math.Max(1, builder.Offsets.Length);
        if (vertices > GeneratedRoadVertices)
            Problem(level.TrackMesh is null ? "track" : "trackMesh.builder",
                $"the road generated at load would have about {vertices} vertices; at most {GeneratedRoadVertices}: fewer waypoints, a lower resolution or a simpler section");
        return false;
    }
}
