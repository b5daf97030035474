using System.Collections.Concurrent;
using CoinTower.Engine.Resources;
using CoinTower.Game.Core;

namespace CoinTower.Content.Levels;

/// <summary>
/// The shipped levels: every "*.json" in the levels folder, played in the order of their file names
/// ("01-first-steps", "02-…"). Serves them to the resource store under "Levels/NAME", reading and parsing a file
/// off the main thread and building its template on it. Only names found in the folder are served, so a
/// resource path can never reach outside it.
/// </summary>
public sealed class LevelLibrary : IResourceLoader
{
    /// <summary>The resource folder of the levels: the prefix of every level's path.</summary>
    public const string ResourceFolder = "Levels";

    private readonly LevelTemplateBuilder _builder;
    private readonly LevelValidation _validation;
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    // Levels already read and validated by the file watcher after a change, taken by the next read of their name.
    private readonly ConcurrentDictionary<string, LevelData> _fresh = new(StringComparer.Ordinal);

    public LevelLibrary(string folder, LevelTemplateBuilder builder)
    {
        Folder = folder;
        _builder = builder;
        _validation = new LevelValidation(builder.Catalog);
        if (!Directory.Exists(folder)) throw new LevelFolderException($"The levels folder \"{folder}\" does not exist.");
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            _files[Path.GetFileNameWithoutExtension(file)] = file;
        Names = _files.Keys.Order(StringComparer.Ordinal).ToList();
        if (Names.Count == 0) throw new LevelFolderException($"The levels folder \"{folder}\" holds no level files.");
    }

    /// <summary>The levels folder next to the game's executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public string Folder { get; }

    /// <summary>Level names in play order.</summary>
    public IReadOnlyList<string> Names { get; }

    public string FileOf(string name) => _files[name];

    /// <summary>How many levels <paramref name="folder"/> holds (its "*.json" files); 0 when it does not exist.</summary>
    public static int CountIn(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Length : 0;

    /// <summary>The resource path of the level <paramref name="name"/>.</summary>
    public static string PathOf(string name) => ResourceFolder + "/" + name;

    /// <summary>
    /// Reads and validates the file of the level <paramref name="name"/> now, as a load would. Any thread: the
    /// file watcher calls it from its own.
    /// </summary>
    public LevelVerdict Check(string name) => _validation.ValidateFile(_files[name]);

    /// <summary>
    /// Hands over <paramref name="level"/>, the validated contents of <paramref name="name"/>'s file after a change,
    /// so the next read of the level takes it instead of reading the file again. Any thread.
    /// </summary>
    public void Offer(string name, LevelData level) => _fresh[name] = level;

    /// <summary>The level list the level manager plays.</summary>
    public Game.Core.Levels CreateLevels()
    {
        var levels = new Game.Core.Levels { Name = "Shipped levels", folder = "Content/" + ResourceFolder };
        levels.levelNames!.AddRange(Names);
        return levels;
    }

    /// <summary>Makes this library the loader of every "Levels/…" resource path.</summary>
    public void Register() => ResourceStore.RegisterLoader(ResourceFolder, this);

    /// <summary>
    /// Reads and validates the level's file (<see cref="LevelValidation"/>, as <c>author check</c> does); a
    /// level it refuses throws a <see cref="LevelFileException"/> whose message is the checker's lines.
    /// </summary>
    public object? Read(string path)
    {
        string name = path.StartsWith(ResourceFolder + "/", StringComparison.Ordinal) ? path[(ResourceFolder.Length + 1)..] : path;
        if (!_files.TryGetValue(name, out var file)) return null;
        if (_fresh.TryRemove(name, out var fresh)) return fresh;
        var report = _validation.ValidateFile(file);
        return report.IsValid ? report.Level : throw new LevelFileException(report);
    }

    public object Build(string path, object data) => _builder.Build((LevelData)data);

    /// <summary>
    /// A level's template is built on the preload's worker: the builder makes only objects in no scene from
    /// the kit's shared meshes and materials, and draws no random numbers.
    /// </summary>
    public bool BuildsOffMainThread => true;
}
