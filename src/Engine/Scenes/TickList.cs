namespace CoinTower.Engine.Scenes;

/// <summary>
/// Behaviours that get one kind of tick, in the order they were enabled. Removal during a walk leaves a
/// hole that is closed after the walk; behaviours added during a walk wait for the next one.
/// </summary>
internal sealed class TickList
{
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    private int _walkDepth;
    private readonly int _slot;

    public TickList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.Slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        behaviour.Slots[_slot] = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int index = behaviour.Slots[_slot];
        if (index < 0) return;
        behaviour.Slots[_slot] = -1;
        _items[index] = null;
        _holes++;
        if (_walkDepth == 0) Compact();
    }

    /// <summary>Calls <paramref name="tick"/> on every started behaviour present when the walk began.</summary>
    public void Walk(Scene scene, TickKind kind)
    {
        _walkDepth++;
        try
        {
            int end = _count;
            for (int i = 0; i < end; i++)
            {
                var behaviour = _items[i];
                if (behaviour is null || !behaviour.Started || !behaviour.EnabledState) continue;
                scene.Invoke(behaviour, kind);
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null) continue;
            behaviour.Slots[_slot] = write;
            _items[write++] = behaviour;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

internal enum TickKind
{
    Update = 0,
    LateUpdate = 1,
    FixedUpdate = 2,
    Animate = 3,
}
