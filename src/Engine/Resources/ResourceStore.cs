using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Resources;

/// <summary>Templates by path ("Levels/Level 3").</summary>
public static class ResourceStore
{
    private static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);

    public static void Register(string path, GameObject template) => Templates[path] = template;

    public static GameObject Load(string path)
        => Templates.TryGetValue(path, out var t) ? t : throw new KeyNotFoundException($"No resource at path \"{path}\".");

    [ResetOnNewSession]
    internal static void Reset() => Templates.Clear();
}
