/*
 * Keeps one kind per name, compared ordinally, so "coin" does not find "Coin" and a second kind of
 * the same name throws; Add returns the catalog for chaining, and Names comes sorted.
 */
namespace CoinTower.Content.Levels;

/// <summary>Every kind of object the level files may place, by name.</summary>
public sealed class TrackItemCatalog
{
    private readonly Dictionary<string, ITrackItemKind> _kinds = new(StringComparer.Ordinal);

    public TrackItemCatalog Add(ITrackItemKind kind)
    {
        if (!_kinds.TryAdd(kind.Name, kind)) throw new ArgumentException($"Two track object kinds are called \"{kind.Name}\".", nameof(kind));
        return this;
    }

    public bool TryGet(string name, out ITrackItemKind kind) => _kinds.TryGetValue(name, out kind!);

    public IEnumerable<string> Names => _kinds.Keys.Order(StringComparer.Ordinal);
}
