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
    // Woken during a walk after their turn (or in a nested walk): they rejoin once the walk is over.
    private readonly List<Behaviour> _rejoining = new();
    // The place of the walk under way (depth 1) and where it stops.
    private int _walkAt;
    private int _walkEnd;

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
    /// Puts a behaviour back at its place by <see cref="Behaviour.TickOrder"/>, as if it had never left: woken
    /// during a walk before its turn, it is called in that walk; after its turn, from the next one.
    /// </summary>
    public void Rejoin(Behaviour behaviour)
    {
        if (behaviour.Slots[_slot] >= 0) return;
        int at = _count;
        while (at > 0 && (_items[at - 1] is not { } before || before.TickOrder > behaviour.TickOrder)) at--;
        if (_walkDepth > 1 || (_walkDepth == 1 && at <= _walkAt))
        {
            _rejoining.Add(behaviour);
            return;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        for (int i = _count; i > at; i--)
        {
            var moved = _items[i] = _items[i - 1];
            if (moved is not null) moved.Slots[_slot] = i;
        }
        _items[at] = behaviour;
        behaviour.Slots[_slot] = at;
        _count++;
        // Woken behaviours sort before any added during the walk, so the place is always within this walk.
        if (_walkDepth == 1) _walkEnd++;
    }

    /// <summary>Calls <paramref name="tick"/> on every started behaviour present when the walk began (or woken to rejoin it before its turn).</summary>
    public void Walk(Scene scene, TickKind kind)
    {
        _walkDepth++;
        // A nested walk of the same list (a tick that ticks the scene) keeps the outer one's place.
        int outerAt = _walkAt, outerEnd = _walkEnd;
        try
        {
            _walkEnd = _count;
            for (_walkAt = 0; _walkAt < _walkEnd; _walkAt++)
            {
                var behaviour = _items[_walkAt];
                if (behaviour is null || !behaviour.Started || !behaviour.EnabledState) continue;
                scene.Invoke(behaviour, kind);
            }
        }
        finally
        {
            _walkAt = outerAt;
            _walkEnd = outerEnd;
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
