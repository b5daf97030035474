using System.Collections;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Events;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Core;

/// <summary>
/// Loads levels from the resource store: the template at <see cref="Levels.Folder"/> + "/" + the name the
/// wrapped level index picks. The previous level is destroyed at once, so its objects are gone before the
/// new level's creation callbacks run.
/// <para>
/// With <see cref="loadAsync"/> set, the template of the level after the current one is loaded in the
/// background a second after each load. A preloaded template is used only by a load whose own resource
/// path is the one it was preloaded from, so a retry, or a reload from the settings screen, still plays
/// the level the index names; any other load reads the store directly. Either way the instance is named
/// after its list entry. Once the preloaded template is there, a copy of it is made on a worker thread (a
/// template is in no scene and nothing changes it) and its components that can do their set-up ahead
/// (<see cref="IPreparedOnWorker"/>: the road's meshes) do it there too, so NEXT only puts that copy into the scene;
/// a load that comes before the copy is ready instantiates the template as usual.
/// </para>
/// </summary>
public class LevelManager : LevelManagerBase
{
    /// <summary>Resource path of the preloaded (or preloading) next level.</summary>
    [Runtime] public string? nextLevel;

    /// <summary>The preloaded next level's template, once its background load has finished.</summary>
    [Runtime] public GameObject? nextLevelTemplate;

    /// <summary>Enables preloading of the next level; off by default.</summary>
    public bool loadAsync;

    /// <summary>
    /// Why the last load failed (the message of its error), or null after a load that worked. With no
    /// <see cref="LevelManagerBase.CurrentLevelObject"/> it says why the game has no level to play at all.
    /// </summary>
    public string? LoadFailure { get; private set; }

    /// <summary>
    /// Raised on the preload worker with the <see cref="Level"/> of each copy of the next level, once its components
    /// have done their own set-up there (<see cref="IPreparedOnWorker"/>) and before the copy is handed over: a
    /// listener may read the copy (it belongs to no scene, and nothing else touches it until the load that adopts
    /// it) to work out ahead what it would work out when that level is loaded, and must touch nothing the main thread
    /// uses. The load that adopts the copy announces that same <see cref="Level"/>; a copy that is never adopted
    /// (another level was chosen) is dropped. A listener that throws drops the copy, and the load makes its own.
    /// </summary>
    public static StaticEvent<Level> NextLevelCopyPreparedEvent { get; } = new();

    /// <summary>The copy of <see cref="nextLevelTemplate"/> being made off the main thread (tests wait on it).</summary>
    internal Task<GameObject>? NextLevelCopy => _nextLevelCopy;

    private readonly WaitForSeconds _preloadDelay = new(1f);
    private Routine? _preload;
    private string? _loadedPath;
    // The copy of nextLevelTemplate made off the main thread for the load that will use it.
    private Task<GameObject>? _nextLevelCopy;

    public override void LoadLevel()
    {
        try
        {
            Load();
            LoadFailure = null;
        }
        catch (Exception e)
        {
            LoadFailure = e.Message;
            throw;
        }
    }

    private void Load()
    {
        TakeStoredAdvance();
        var (template, name, path) = LoadPlayableTemplate();
        if (template.GetComponent<Level>() is null)
            throw new InvalidOperationException($"The level template at \"{path}\" has no Level component on its root object.");

        var scene = GameObject.Scene ?? throw new InvalidOperationException($"The level manager on '{Name}' is not in a scene.");
        var copy = template == nextLevelTemplate && _nextLevelCopy is { IsCompletedSuccessfully: true } ready ? ready.Result : null;
        if (CurrentLevelObject is not null)
        {
            DestroyImmediate(CurrentLevelObject);
            CurrentLevelObject = null;
        }
        StopPreload();

        scene.Timings.MarkLoad();
        var instance = copy is not null ? scene.Adopt(copy) : scene.Instantiate(template);
        instance.Name = name;
        CurrentLevelObject = instance;
        // The level played before is not needed until the loop comes round to it: its template (meshes,
        // colliders, every placed object) is let go, so memory holds the current level and the next one, not
        // every level played this session. Retrying keeps the current template.
        if (_loadedPath is not null && _loadedPath != path) ResourceStore.Release(_loadedPath);
        _loadedPath = path;
        OnLevelLoaded(instance.GetComponent<Level>()!);

        if (loadAsync) PreloadNextLevel();
    }

    /// <summary>
    /// The template the level index names, or, when that level's file is there but cannot be read (a damaged
    /// or half-written level file), the next one that can be: each level skipped is logged once with the
    /// reason and the index moves past it, so the player goes on playing instead of pressing a button that
    /// does nothing. Everything that can be wrong with the list itself is found before the current level
    /// goes, so a bad entry, or a list none of whose files reads, leaves the game on the level it had.
    /// </summary>
    private (GameObject Template, string Name, string Path) LoadPlayableTemplate()
    {
        int original = CurrentLevelIndex;
        for (int attempt = 0; ; attempt++)
        {
            int position = CurrentLevelIndexWrappedWithLoopOffset;
            string name = NameAt(position);
            string path = PathOf(name);
            if (loadAsync && nextLevelTemplate is not null && nextLevel == path) return (nextLevelTemplate, name, path);
            try
            {
                return (LoadTemplate(path, position, name), name, path);
            }
            catch (InvalidOperationException e) when (e.InnerException is ResourceLoadException)
            {
                if (attempt + 1 >= LevelCount)
                {
                    CurrentLevelIndex = original;
                    throw;
                }
                Log.Warning($"Level {CurrentLevelIndex + 1} (\"{name}\") is skipped: {e.InnerException.Message}");
                IncrementLevelIndex();
            }
        }
    }

    private string NameAt(int position)
    {
        if (levels is null)
            throw new InvalidOperationException($"The level manager on '{Name}' has no level list.");
        if (levels.Count == 0)
            throw new InvalidOperationException($"The level list '{levels.Name}' has no level names.");
        if (string.IsNullOrWhiteSpace(levels.Folder))
            throw new InvalidOperationException($"The level list '{levels.Name}' has no folder.");
        string name = levels[position];
        if (string.IsNullOrWhiteSpace(name))
            throw new InvalidOperationException($"The level list '{levels.Name}' has an empty name at position {position % levels.Count}.");
        return name;
    }

    private string PathOf(string name) => levels!.Folder + "/" + name;

    private GameObject LoadTemplate(string path, int position, string name)
    {
        try
        {
            return ResourceStore.Load(path);
        }
        catch (ResourceNotFoundException e)
        {
            throw new InvalidOperationException(
                $"The level list '{levels!.Name}' names \"{name}\" at position {position % levels.Count}, but the resource store has no template at \"{path}\".", e);
        }
        catch (ResourceLoadException e)
        {
            throw new InvalidOperationException(
                $"The level list '{levels!.Name}' names \"{name}\" at position {position % levels.Count}, but its template could not be loaded: {e.Message}", e);
        }
    }

    /// <summary>
    /// The file behind <paramref name="path"/> changed: its template is let go, so the next load of it reads it
    /// again (the level being played is untouched), and a next level preloaded from it is dropped and preloaded again.
    /// </summary>
    public void LevelFileChanged(string path)
    {
        ResourceStore.Release(path);
        if (nextLevel != path) return;
        StopPreload();
        if (loadAsync && IsActiveAndEnabled) _preload = StartRoutine(Preload(nextLevel));
    }

    /// <summary>The resource path of the level on show: the one the last load played; null before the first load.</summary>
    public string? CurrentLevelPath => CurrentLevelObject is null ? null : _loadedPath;

    private void PreloadNextLevel()
    {
        int current = CurrentLevelIndex;
        int position = WrapIndex(current == int.MaxValue ? current : current + 1);
        string next = PathOf(NameAt(position));
        // A level preloaded for a NEXT that never came (the settings screen chose another level) is let go too.
        if (nextLevel is not null && nextLevel != next && nextLevel != _loadedPath) ResourceStore.Release(nextLevel);
        nextLevel = next;
        nextLevelTemplate = null;
        _nextLevelCopy = null;
        if (IsActiveAndEnabled) _preload = StartRoutine(Preload(nextLevel));
    }

    private IEnumerator Preload(string path)
    {
        yield return _preloadDelay;
        // A path with no template leaves nothing preloaded; the load that would have used it reads the
        // store itself and reports the missing template there.
        ResourceRequest request;
        try
        {
            request = ResourceStore.LoadAsync(path);
        }
        catch (ResourceNotFoundException)
        {
            yield break;
        }
        while (!request.IsDone) yield return null;
        if (nextLevel != path || request.Template is not { } template) yield break;
        nextLevelTemplate = template;
        _nextLevelCopy = Task.Run(() =>
        {
            var copy = GameObject.CloneAsTemplate(template);
            GameObject.PrepareOnWorker(copy);
            if (copy.GetComponent<Level>() is { } level) NextLevelCopyPreparedEvent.Raise(level);
            return copy;
        });
    }

    private void StopPreload()
    {
        StopRoutine(_preload);
        _preload = null;
        nextLevelTemplate = null;
        _nextLevelCopy = null;
    }
}
