using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Resources;

/// <summary>
/// Assets by path ("Levels/Level 3"): templates registered by the content code, and whatever a loader
/// registered for a path prefix produces (level files). Paths compare exactly; '\' counts as '/', and
/// leading and trailing slashes are ignored. An asset a loader made is kept, so loading a path again gives
/// the same template, until <see cref="Release"/> forgets it. Main thread only, except the loaders' <see cref="IResourceLoader.Read"/>, which runs
/// on a worker for <see cref="LoadAsync"/>, and a load on a worker while no other thread uses the store (the first level made
/// while the window opens, before the first frame).
/// </summary>
public static class ResourceStore
{
    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    private static readonly List<KeyValuePair<string, IResourceLoader>> Loaders = new();
    // The paths whose asset a loader made (and can make again), as opposed to assets registered by hand.
    private static readonly HashSet<string> MadeByLoaders = new(StringComparer.Ordinal);
    private static int s_generation;

    /// <summary>Counts sessions so background loads begun in an earlier one are not kept.</summary>
    internal static int Generation => s_generation;

    /// <summary>Registers <paramref name="template"/> under <paramref name="path"/>, replacing what was there.</summary>
    public static void Register(string path, GameObject template) => RegisterAsset(path, template);

    /// <summary>Registers any asset (a mesh, a data asset) under <paramref name="path"/>, replacing what was there.</summary>
    public static void RegisterAsset(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        path = Normalize(path);
        Assets[path] = asset;
        MadeByLoaders.Remove(path);
    }

    /// <summary>
    /// Forgets the asset a loader made for <paramref name="path"/>, so the memory it holds can go and the next
    /// load reads it again; what was instantiated from it is untouched. An asset registered by hand is kept
    /// (nothing could make it again). True when an asset was forgotten.
    /// </summary>
    public static bool Release(string path)
    {
        path = Normalize(path);
        if (!MadeByLoaders.Remove(path)) return false;
        Assets.Remove(path);
        return true;
    }

    /// <summary>
    /// Lets <paramref name="loader"/> serve every path equal to <paramref name="prefix"/> or below it
    /// ("Levels" serves "Levels/Level 3", not "LevelsOld/x"); "" serves everything. The longest matching
    /// prefix wins; registering a prefix again replaces its loader. Registered assets come first.
    /// </summary>
    public static void RegisterLoader(string prefix, IResourceLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        prefix = Normalize(prefix);
        for (int i = 0; i < Loaders.Count; i++)
        {
            if (Loaders[i].Key != prefix) continue;
            Loaders[i] = new(prefix, loader);
            return;
        }
        Loaders.Add(new(prefix, loader));
    }

    /// <summary>True when an asset is registered (or already loaded) at <paramref name="path"/>.</summary>
    public static bool IsLoaded(string path) => Assets.ContainsKey(Normalize(path));

    /// <summary>
    /// The template at <paramref name="path"/>, loaded now if a loader serves it.
    /// Throws <see cref="ResourceNotFoundException"/> when nothing is there and
    /// <see cref="ResourceLoadException"/> when the asset is not a template or its loader failed.
    /// </summary>
    public static GameObject Load(string path) => Load<GameObject>(path);

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>; throws as <see cref="Load(string)"/>.</summary>
    public static T Load<T>(string path) where T : class
    {
        path = Normalize(path);
        var asset = LoadAsset(path);
        return asset as T ?? throw new ResourceLoadException(path,
            $"The resource at \"{path}\" is a {asset.GetType().Name}, not {(typeof(T) == typeof(GameObject) ? "a scene-object template" : "a " + typeof(T).Name)}.");
    }

    /// <summary>The asset at <paramref name="path"/> whatever its kind; throws as <see cref="Load(string)"/>.</summary>
    public static object LoadAsset(string path)
    {
        path = Normalize(path);
        if (Assets.TryGetValue(path, out var asset)) return asset;
        var loader = LoaderFor(path) ?? throw NotFound(path, null);
        object? data;
        try
        {
            data = loader.Read(path);
        }
        catch (Exception e) when (e is not ResourceNotFoundException)
        {
            throw Failed(path, e);
        }
        return Build(path, loader, data);
    }

    /// <summary>
    /// Starts loading <paramref name="path"/> in the background and returns the request to poll once per
    /// frame. A registered asset is done from the next frame on; a path a loader serves is read on a worker
    /// thread. Throws <see cref="ResourceNotFoundException"/> at once when nothing is registered at the
    /// path and no loader serves it; a loader's failure shows as the request's <see cref="ResourceRequest.Error"/>.
    /// </summary>
    public static ResourceRequest LoadAsync(string path)
    {
        path = Normalize(path);
        if (Assets.TryGetValue(path, out var asset)) return new ResourceRequest(path, asset, s_generation);
        var loader = LoaderFor(path) ?? throw NotFound(path, null);
        return new ResourceRequest(path, loader, s_generation);
    }

    /// <summary>Main thread, at a frame boundary: turns a finished background read into the asset.</summary>
    internal static object CompleteBackgroundLoad(string path, IResourceLoader loader, Task<object?> read)
    {
        // A synchronous load of the same path may have finished first; one path, one template.
        if (Assets.TryGetValue(path, out var asset)) return asset;
        if (read.IsFaulted)
        {
            var cause = read.Exception!.InnerException ?? read.Exception;
            if (cause is ResourceNotFoundException notFound) throw notFound;
            if (cause is ResourceLoadException buildFailed) throw buildFailed;
            throw Failed(path, cause);
        }
        return loader.BuildsOffMainThread ? Keep(path, read.Result ?? throw NotFound(path, loader)) : Build(path, loader, read.Result);
    }

    /// <summary>
    /// The worker's whole job for a loader that <see cref="IResourceLoader.BuildsOffMainThread"/>: read, then
    /// build; null when nothing is there. Touches none of the store's tables (the main thread keeps the asset).
    /// </summary>
    internal static object? ReadAndBuild(string path, IResourceLoader loader)
    {
        var data = loader.Read(path);
        if (data is null) return null;
        try
        {
            return loader.Build(path, data) ?? throw NotFound(path, loader);
        }
        catch (Exception e) when (e is not ResourceNotFoundException)
        {
            throw Failed(path, e);
        }
    }

    private static object Build(string path, IResourceLoader loader, object? data)
    {
        if (data is null) throw NotFound(path, loader);
        object asset;
        try
        {
            asset = loader.Build(path, data);
        }
        catch (Exception e) when (e is not ResourceNotFoundException)
        {
            throw Failed(path, e);
        }
        if (asset is null) throw NotFound(path, loader);
        return Keep(path, asset);
    }

    private static object Keep(string path, object asset)
    {
        Assets[path] = asset;
        MadeByLoaders.Add(path);
        return asset;
    }

    private static IResourceLoader? LoaderFor(string path)
    {
        IResourceLoader? best = null;
        int bestLength = -1;
        foreach (var (prefix, loader) in Loaders)
        {
            bool serves = prefix.Length == 0 || path == prefix
                || (path.Length > prefix.Length && path[prefix.Length] == '/' && path.StartsWith(prefix, StringComparison.Ordinal));
            if (serves && prefix.Length > bestLength)
            {
                best = loader;
                bestLength = prefix.Length;
            }
        }
        return best;
    }

    private static ResourceNotFoundException NotFound(string path, IResourceLoader? loader) => new(path, loader is null
        ? $"No resource at path \"{path}\": nothing is registered there and no loader serves it."
        : $"No resource at path \"{path}\": its loader ({loader.GetType().Name}) found nothing there.");

    private static ResourceLoadException Failed(string path, Exception cause)
        => new(path, $"Could not load the resource at \"{path}\": {cause.Message}", cause);

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }

    [ResetOnNewSession]
    internal static void Reset()
    {
        Assets.Clear();
        MadeByLoaders.Clear();
        Loaders.Clear();
        s_generation++;
    }
}
