using System.Runtime.CompilerServices;

namespace CoinTower.Engine.Events;

/// <summary>A static event with two payload values; see <see cref="StaticEvent"/>.</summary>
public sealed class StaticEvent<T1, T2> : StaticEventBase<Action<T1, T2>>
{
    /// <summary>Makes the event; <paramref name="name"/> defaults to the declaring field's name.</summary>
    public StaticEvent([CallerMemberName] string name = "") : base(name)
    {
    }

    /// <summary>Calls every handler with the values, in subscription order. Allocates nothing.</summary>
    public void Raise(T1 first, T2 second)
    {
        var handlers = Handlers;
        for (int i = 0; i < handlers.Length; i++) handlers[i](first, second);
    }
}
