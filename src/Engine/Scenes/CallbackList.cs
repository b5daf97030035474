namespace CoinTower.Engine.Scenes;

/// <summary>
/// An authored list of calls, such as "when the trigger fires, call this pick-up's Collect". Each entry is a
/// target object and a static invoker that receives it, so cloning a template points the entry at the
/// clone of the target while sharing the invoker. Invokers must not capture objects of the tree; write
/// them as <c>static</c> lambdas. Runtime listeners added with <see cref="AddListener"/> are not authored
/// and are not cloned.
/// </summary>
public sealed class CallbackList
{
    public List<CallbackEntry> Entries = new();

    [Runtime] private List<Action>? _listeners;

    /// <summary>Adds an authored call to <paramref name="invoke"/> with <paramref name="target"/>.</summary>
    public CallbackList Add<T>(T target, Action<T> invoke) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(invoke);
        Entries.Add(new CallbackEntry { Target = target, Invoker = new Invoker<T>(invoke) });
        return this;
    }

    public void AddListener(Action listener) => (_listeners ??= new List<Action>()).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public int Count => Entries.Count + (_listeners?.Count ?? 0);

    /// <summary>Calls every entry whose target still exists, in order, then the runtime listeners.</summary>
    public void Invoke()
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Target is { IsDestroyed: false } target) entry.Invoker?.Call(target);
        }
        if (_listeners is null) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>One authored call: the object it goes to and how to call it.</summary>
public sealed class CallbackEntry
{
    public EngineObject? Target;
    public ICallbackInvoker? Invoker;
}

/// <summary>Calls a method on a target; shared between a template and its clones.</summary>
public interface ICallbackInvoker : ISharedAsset
{
    void Call(EngineObject target);
}

internal sealed class Invoker<T> : ICallbackInvoker where T : EngineObject
{
    private readonly Action<T> _invoke;

    public Invoker(Action<T> invoke) => _invoke = invoke;

    public void Call(EngineObject target) => _invoke((T)target);
}
