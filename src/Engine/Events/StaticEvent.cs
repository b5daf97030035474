using System.Runtime.CompilerServices;

namespace CoinTower.Engine.Events;

/// <summary>
/// A static event without a payload, declared as one get-only static property on the type that raises it:
/// subscribe with <c>Add</c>, unsubscribe with <c>Remove</c>, and only the declaring type calls <see cref="Raise"/>.
/// It empties itself at each new session, refuses a doubled subscription and reports an unknown removal
/// (see <see cref="StaticEventBase{THandler}"/>).
/// </summary>
public sealed class StaticEvent : StaticEventBase<Action>
{
    /// <summary>Makes the event; <paramref name="name"/> defaults to the declaring field's name.</summary>
    public StaticEvent([CallerMemberName] string name = "") : base(name)
    {
    }

    /// <summary>Calls every handler in subscription order. Allocates nothing.</summary>
    public void Raise()
    {
        var handlers = Handlers;
        for (int i = 0; i < handlers.Length; i++) handlers[i]();
    }
}
