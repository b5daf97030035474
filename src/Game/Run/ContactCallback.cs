using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>
/// An authored list of calls that receive a contact's two parties: the trigger's own object and the other
/// collider (none for a test call). Like the engine's callback list, each entry is a target and a static
/// invoker, so a cloned template calls the clone of its target. Runtime listeners are not cloned.
/// </summary>
public sealed class ContactCallback
{
    public List<ContactCallbackEntry> Entries = new();

    [Runtime] private List<Action<GameObject, Collider?>>? _listeners;

    /// <summary>Adds an authored call to <paramref name="invoke"/> with <paramref name="target"/>; write it as a static lambda.</summary>
    public ContactCallback Add<T>(T target, Action<T, GameObject, Collider?> invoke) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(invoke);
        Entries.Add(new ContactCallbackEntry { Target = target, Invoker = new ContactInvoker<T>(invoke) });
        return this;
    }

    public void AddListener(Action<GameObject, Collider?> listener) => (_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<GameObject, Collider?> listener) => _listeners?.Remove(listener);

    public int Count => Entries.Count + (_listeners?.Count ?? 0);

    /// <summary>Calls every entry whose target still exists, in order, then the runtime listeners.</summary>
    public void Invoke(GameObject self, Collider? other)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Target is { IsDestroyed: false } target) entry.Invoker?.Call(target, self, other);
        }
        if (_listeners is null) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](self, other);
    }

    private sealed class ContactInvoker<T> : IContactInvoker where T : EngineObject
    {
        private readonly Action<T, GameObject, Collider?> _invoke;

        public ContactInvoker(Action<T, GameObject, Collider?> invoke) => _invoke = invoke;

        public void Call(EngineObject target, GameObject self, Collider? other) => _invoke((T)target, self, other);
    }
}
