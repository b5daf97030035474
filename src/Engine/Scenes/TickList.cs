namespace CoinTower.Engine.Scenes;

/// <summary>
/// Behaviours that get one kind of tick, in the order they were enabled. Removal during a walk leaves a
/// hole that is closed after the walk; behaviours added during a walk wait for the next one. A behaviour
/// woken from idle goes back to its place in that order (<see cref="Rejoin"/>).
/// </summary>
internal sealed class TickList
{
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    private int _walkDepth;
    private readonly int _slot;
    // Woken during a walk: they rejoin once the walk is over, as behaviours added then would.
    private readonly List<Behaviour> _rejoining = new();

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

    /// <summary>
    /// Puts a behaviour back at its place by <see cref="Behaviour.TickOrder"/>, as if it had never left;
    /// during a walk it waits for the walk to end.
    /// </summary>
    public void Rejoin(Behaviour behaviour)
    {
        if (behaviour.Slots[_slot] >= 0) return;
        if (_walkDepth > 0)
        {
            _rejoining.Add(behaviour);
            return;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int at = _count;
        while (at > 0 && _items[at - 1]!.TickOrder > behaviour.TickOrder)
        {
            _items[at] = _items[at - 1];
            _items[at]!.Slots[_slot] = at;
            at--;
        }
        _items[at] = behaviour;
        behaviour.Slots[_slot] = at;
        _count++;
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
            if (_walkDepth == 0)
            {
                if (_holes > 0) Compact();
                if (_rejoining.Count > 0) RejoinWaiting();
            }
        }
    }

    private void RejoinWaiting()
    {
        for (int i = 0; i < _rejoining.Count; i++)
        {
            var behaviour = _rejoining[i];
            // It may have gone idle again, or been switched off, since it was woken.
            if (behaviour.EnabledState && !behaviour.IsIdle(_slot)) Rejoin(behaviour);
        }
        _rejoining.Clear();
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
