using System.Diagnostics;
using System.Globalization;
using CoinTower.Content.Levels;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Meshes;
using CoinTower.Game.Tools;
using CoinTower.Plugins.Splines;

namespace CoinTower.Desktop.Authoring;

/// <summary>
/// The level authoring commands, run as <c>CoinTower.Desktop author COMMAND …</c>:
/// <list type="bullet">
/// <item><c>bake-track FILE…</c> generates each level's road along its track and writes the baked meshes into
/// the file's "trackMesh" (the builder settings already there are kept; the rest of the file is left as it
/// was). A file that does not read is not touched.</item>
/// <item><c>check FILE…</c> reads each level and reports every problem found.</item>
/// </list>
/// Problems are printed as "file:line: place: reason" (the line where it can be found), one a line, on the
/// error stream. Exit codes: 0 all well, 1 a level has a problem, 2 the command line is wrong.
/// </summary>
internal static class AuthorCommand
{
    public const int Success = 0;
    public const int ProblemExitCode = 1;
    public const int UsageExitCode = 2;

    public const string Usage =
        """
        Usage: CoinTower.Desktop author COMMAND FILE...
          bake-track FILE...   generate each level's road and write the baked meshes into the file
          check FILE...        read each level and report its problems
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Count == 0 ? errors : output).Write(Usage);
            return args.Count == 0 ? UsageExitCode : Success;
        }
        var files = args.Skip(1).ToList();
        if (files.Count == 0)
        {
            errors.WriteLine($"author {args[0]}: name at least one level file.");
            errors.Write(Usage);
            return UsageExitCode;
        }
        switch (args[0])
        {
            case "bake-track":
                return RunEach(files, file => BakeTrack(file, output, errors));
            case "check":
                return RunEach(files, file => Check(file, output, errors));
            default:
                errors.WriteLine($"author: unknown command '{args[0]}'.");
                errors.Write(Usage);
                return UsageExitCode;
        }
    }

    private static int RunEach(List<string> files, Func<string, bool> run)
    {
        int failed = 0;
        foreach (var file in files)
            if (!run(file)) failed++;
        return failed == 0 ? Success : ProblemExitCode;
    }

    // ---- bake-track -------------------------------------------------------------------------------------

    /// <summary>Bakes one level file's road; false (with the problem printed) when the file is left as it was.</summary>
    internal static bool BakeTrack(string file, TextWriter output, TextWriter errors)
    {
        if (!TryReadText(file, errors, out string text)) return false;
        LevelData level;
        TrackMeshSettings settings;
        try
        {
            level = LevelFileReader.Read(text, file);
            settings = level.TrackMesh is { } saved ? TrackMeshFormat.Read(saved).Builder : new TrackMeshSettings();
        }
        catch (LevelFileException e)
        {
            Report(errors, file, text, e.Place, e.Reason);
            return false;
        }
        catch (TrackMeshFormatException e)
        {
            Report(errors, file, text, e.Place, e.Reason);
            return false;
        }

        if (PhysicsLayers.NameToLayer(settings.LayerName) < 0 && settings.GenerateCollider)
        {
            Report(errors, file, text, "trackMesh.builder.layerName", $"no physics layer is named \"{settings.LayerName}\"");
            return false;
        }

        var clock = Stopwatch.StartNew();
        SavedTrackMesh baked;
        try
        {
            var path = CreatePath(level.Track);
            baked = TrackBaker.Bake(path, settings);
        }
        catch (InvalidOperationException e)
        {
            Report(errors, file, text, "trackMesh.builder", e.Message);
            return false;
        }
        double milliseconds = clock.Elapsed.TotalMilliseconds;

        string indent = LevelFileText.FieldIndent(text);
        string edited = LevelFileText.SetTopLevelField(text, "trackMesh", TrackMeshFormat.ToJson(baked, indent, indent.Length > 0 ? indent : "  "));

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
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file}: baked the road: {baked.Geometry.VertexCount} vertices, {triangles} triangles in {baked.Geometry.Submeshes.Length} submesh(es); collider {baked.Collider.VertexCount} vertices; {milliseconds:0.0} ms"));
        return true;
    }

    /// <summary>The level's track as a path on an object at the origin, where the level's builder stands.</summary>
    internal static SmoothPath CreatePath(TrackData track)
    {
        var holder = GameObject.CreateTemplate("Track");
        var path = holder.AddComponent<SmoothPath>();
        path.resolution = track.Resolution;
        path.width = track.Width;
        var waypoints = new Waypoint[track.Waypoints.Count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = new Waypoint(track.Waypoints[i].Position, track.Waypoints[i].Roll);
        path.waypoints = waypoints;
        return path;
    }

    // ---- check ------------------------------------------------------------------------------------------

    /// <summary>Reads one level file and reports its problems; true when it has none.</summary>
    internal static bool Check(string file, TextWriter output, TextWriter errors)
    {
        if (!TryReadText(file, errors, out string text)) return false;

        var problems = new List<(string Place, string Reason)>();
        LevelData? level = null;
        try
        {
            level = LevelFileReader.Read(text, file);
        }
        catch (LevelFileException e)
        {
            problems.Add((e.Place, e.Reason));
        }

        if (level is not null)
        {
            CheckTrackMesh(level, problems);
            if (Catalog() is { } catalog)
                foreach (var problem in new LevelChecker(catalog).Check(level)) problems.Add((problem.Place, problem.Reason));
        }

        foreach (var (place, reason) in problems) Report(errors, file, text, place, reason);
        if (problems.Count == 0)
        {
            bool baked = level!.TrackMesh is { } mesh && TrackMeshFormat.Read(mesh).IsBaked;
            output.WriteLine(baked ? $"{file}: ok" : $"{file}: ok (the road is not baked; it will be generated when the level loads: run author bake-track)");
        }
        return problems.Count == 0;
    }

    /// <summary>The track objects the shipped game can place, for the level check.</summary>
    internal static TrackItemCatalog? Catalog()
    {
        var kit = new Game.Stack.TrackObjectKit();
        return TrackItems.Catalog(kit);
    }

    private static void CheckTrackMesh(LevelData level, List<(string Place, string Reason)> problems)
    {
        if (level.TrackMesh is not { } element) return;
        SavedTrackMesh saved;
        try
        {
            saved = TrackMeshFormat.Read(element);
        }
        catch (TrackMeshFormatException e)
        {
            problems.Add((e.Place, e.Reason));
            return;
        }
        if (saved.Builder.GenerateCollider && PhysicsLayers.NameToLayer(saved.Builder.LayerName) < 0)
            problems.Add(("trackMesh.builder.layerName", $"no physics layer is named \"{saved.Builder.LayerName}\""));
    }

    // ---- reporting --------------------------------------------------------------------------------------

    private static bool TryReadText(string file, TextWriter errors, out string text)
    {
        try
        {
            text = File.ReadAllText(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{file}: cannot be read ({e.Message})");
            text = string.Empty;
            return false;
        }
    }

    private static void Report(TextWriter errors, string file, string text, string place, string reason)
    {
        int? line = LevelFileText.LineOf(text, place);
        errors.WriteLine(line is { } l ? $"{file}:{l}: {place}: {reason}" : $"{file}: {place}: {reason}");
    }
}
