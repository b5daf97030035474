using System.Runtime.CompilerServices;

namespace CoinTower.Engine.Events;

/// <summary>A static event with one payload value; see <see cref="StaticEvent"/>.</summary>
public sealed class StaticEvent<T> : StaticEventBase<Action<T>>
{
    /// <summary>Makes the event; <paramref name="name"/> defaults to the declaring field's name.</summary>
    public StaticEvent([CallerMemberName] string name = "") : base(name)
    {
    }

    /// <summary>Calls every handler with <paramref name="value"/>, in subscription order. Allocates nothing.</summary>
    public void Raise(T value)
    {
        var handlers = Handlers;
        for (int i = 0; i < handlers.Length; i++) handlers[i](value);
    }
}
