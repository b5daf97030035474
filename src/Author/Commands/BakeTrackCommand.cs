using System.Diagnostics;
using System.Globalization;
using CoinTower.Authoring.Files;
using CoinTower.Authoring.Track;
using CoinTower.Content.Levels;
using CoinTower.Engine.Physics;

namespace CoinTower.Author.Commands;

/// <summary>
/// <c>author bake-track</c>: generates each level's road along its track and writes the baked meshes into the
/// file's "trackMesh". The builder settings already there are kept and every other byte of the file stays as the
/// author wrote it; a file that does not read, or whose baked text would not read back, is not touched.
/// </summary>
internal static class BakeTrackCommand
{
    private const string Usage = """
        Usage: author bake-track FILE...
          Generates each level's road along its track with the "trackMesh".builder settings already in the file
          (defaults: the flat road, sharp caps, uvs, a collider on "Default") and writes the baked meshes into
          its "trackMesh", leaving the rest of the file as it was. Problems are printed as
          "file:line: place: reason"; a level with a problem is left untouched and the others are still baked.
        """;

    public static AuthorCommand Create() => new(
        "bake-track",
        "generate each level's road and write the baked meshes into the file",
        Usage,
        Flags: Array.Empty<string>(),
        Values: Array.Empty<string>(),
        context => LevelFiles.RunEach(context, Bake));

    /// <summary>Bakes one level file's road; false (with the problem printed) when the file is left as it was.</summary>
    private static bool Bake(string file, CommandContext context)
    {
        var errors = context.Errors;
        var level = LevelSource.Read(file);
        TrackMeshSettings settings;
        try
        {
            settings = level.Data.TrackMesh is { } saved ? TrackMeshFormat.Read(saved).Builder : new TrackMeshSettings();
        }
        catch (TrackMeshFormatException e)
        {
            errors.WriteLine(level.Describe(e.Place, e.Reason));
            return false;
        }
        if (settings.GenerateCollider && PhysicsLayers.NameToLayer(settings.LayerName) < 0)
        {
            errors.WriteLine(level.Describe("trackMesh.builder.layerName", $"no physics layer is named \"{settings.LayerName}\""));
            return false;
        }

        var clock = Stopwatch.StartNew();
        SavedTrackMesh baked;
        try
        {
            baked = TrackBaker.Bake(LevelTemplateBuilder.CreatePath(level.Data.Track), settings);
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(level.Describe("trackMesh.builder", e.Message));
            return false;
        }
        double milliseconds = clock.Elapsed.TotalMilliseconds;

        string indent = LevelFileText.FieldIndent(level.Text);
        string edited = LevelFileText.SetTopLevelField(level.Text, "trackMesh", TrackMeshFormat.ToJson(baked, indent, indent.Length > 0 ? indent : "  "));

        // The edited text must read back as the same level with a baked road before it replaces the file.
        try
        {
            var check = LevelFileReader.Read(edited, file);
            if (check.TrackMesh is not { } written || !TrackMeshFormat.Read(written).IsBaked)
                throw new InvalidOperationException("the baked road did not read back");
        }
        catch (Exception e) when (e is LevelFileException or TrackMeshFormatException or InvalidOperationException)
        {
            errors.WriteLine($"{file}: the baked file would not read back ({e.Message}); the file is left as it was");
            return false;
        }

        try
        {
            LevelFileText.WriteAtomically(file, edited);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{file}: cannot be written ({e.Message}); the file is left as it was");
            return false;
        }

        int triangles = baked.Geometry.Submeshes.Sum(s => s.Length) / 3;
        context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file}: baked the road: {baked.Geometry.VertexCount} vertices, {triangles} triangles in {baked.Geometry.Submeshes.Length} submesh(es); collider {baked.Collider.VertexCount} vertices; {milliseconds:0.0} ms"));
        return true;
    }
}
