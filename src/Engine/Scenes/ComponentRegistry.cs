namespace CoinTower.Engine.Scenes;

/// <summary>
/// An unordered set of components that registered themselves (usually on enable) so a system can walk them
/// without searching the scene. Adding and removing are O(1) and allocate only when the set grows.
/// </summary>
public sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => _index.ContainsKey(item);

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index.Add(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int index)) return;
        int last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            _index[moved] = index;
        }
        _items.RemoveAt(last);
    }
}
