using System.Diagnostics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Events;

/// <summary>
/// What every <see cref="StaticEvent"/> shares: an ordered list of handlers, kept as an array that is replaced
/// (copy on write) whenever a handler is added or removed, so a raise walks a snapshot, allocates nothing and is
/// never disturbed by handlers that come or go meanwhile (a handler removed during a raise still hears that
/// raise if it comes later in the list, as with a C# event). The event puts itself back to no handlers with
/// every new <see cref="GameSession"/>: it registers that reset when it is made.
/// <para>
/// Rules that catch unbalanced subscriptions: adding a handler that is already there (the same method on the
/// same target) is refused: in debug builds (the game's tests run those) and with a debugger attached it throws
/// an <see cref="InvalidOperationException"/>; otherwise it logs a warning and keeps the one subscription.
/// Removing a handler that is not there changes nothing and logs a warning, in every build: that is harmless
/// by itself but shows a subscribe and unsubscribe that do not pair up.
/// </para>
/// Main thread only, like the scenes that use it.
/// </summary>
/// <typeparam name="THandler">The delegate type the event calls.</typeparam>
public abstract class StaticEventBase<THandler> where THandler : Delegate
{
    private THandler[] _handlers = [];

    /// <summary>Makes the event, named <paramref name="name"/> in its messages, and registers its session reset.</summary>
    protected StaticEventBase(string name)
    {
        Name = name;
        GameSession.RegisterReset(Clear);
    }

    /// <summary>The event's name in warnings and errors (the declaring field's, unless given).</summary>
    public string Name { get; }

    /// <summary>How many handlers are subscribed.</summary>
    public int Count => _handlers.Length;

    /// <summary>The subscribed handlers in the order they run, as a read-only view (for diagnostics and tests; it allocates).</summary>
    public IReadOnlyList<THandler> Subscribers => Array.AsReadOnly(_handlers);

    /// <summary>True in builds and runs where a doubled subscription throws instead of logging (debug builds, or a debugger attached).</summary>
    public static bool Strict
    {
        get
        {
#if DEBUG
            return true;
#else
            return Debugger.IsAttached;
#endif
        }
    }

    /// <summary>The handlers in subscription order: a snapshot that later adds and removes do not change.</summary>
    protected THandler[] Handlers => _handlers;

    /// <summary>Subscribes <paramref name="handler"/>; it is called after every handler subscribed before it.</summary>
    /// <exception cref="InvalidOperationException">The handler is already subscribed and <see cref="Strict"/> holds.</exception>
    public void Add(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var handlers = _handlers;
        if (IndexOf(handlers, handler) >= 0)
        {
            string message = $"{Name}: {Describe(handler)} is already subscribed; a handler is added once and removed once.";
            if (Strict) throw new InvalidOperationException(message);
            Log.Warning(message + " The second subscription is ignored.");
            return;
        }
        var grown = new THandler[handlers.Length + 1];
        Array.Copy(handlers, grown, handlers.Length);
        grown[^1] = handler;
        _handlers = grown;
    }

    /// <summary>Unsubscribes <paramref name="handler"/>; a handler that is not subscribed changes nothing and is reported with a warning.</summary>
    public void Remove(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var handlers = _handlers;
        int index = IndexOf(handlers, handler);
        if (index < 0)
        {
            Log.Warning($"{Name}: {Describe(handler)} was removed but never added (or removed twice); check that its subscribe and unsubscribe pair up.");
            return;
        }
        if (handlers.Length == 1)
        {
            _handlers = [];
            return;
        }
        var shrunk = new THandler[handlers.Length - 1];
        Array.Copy(handlers, 0, shrunk, 0, index);
        Array.Copy(handlers, index + 1, shrunk, index, handlers.Length - index - 1);
        _handlers = shrunk;
    }

    /// <summary>True when <paramref name="handler"/> is subscribed.</summary>
    public bool Contains(THandler handler) => IndexOf(_handlers, handler) >= 0;

    /// <summary>Unsubscribes every handler; a new session does this by itself.</summary>
    public void Clear() => _handlers = [];

    private static int IndexOf(THandler[] handlers, THandler handler)
    {
        for (int i = 0; i < handlers.Length; i++)
            if (handlers[i].Equals(handler)) return i;
        return -1;
    }

    private static string Describe(THandler handler)
    {
        var method = handler.Method;
        return $"the handler {method.DeclaringType?.Name}.{method.Name}";
    }
}
