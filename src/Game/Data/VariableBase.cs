using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>
/// A shared variable: a data asset holding one value that many components refer to. One component writes
/// it, others read it or listen to <see cref="ValueChangedEvent"/>. Values live while the program runs;
/// they are neither stored nor reset on level load.
/// </summary>
public abstract class VariableBase<T> : DataAsset
{
    /// <summary>The value; its authored content is the value at program start. Write <see cref="Value"/> to announce a change.</summary>
    public T value = default!;

    /// <summary>
    /// Raised on every effective change with the new value, before it is stored: a handler that reads
    /// <see cref="Value"/> still sees the previous one. Starts holding a callback that does nothing.
    /// </summary>
    public event Action<T> ValueChangedEvent = static _ => { };

    /// <summary>
    /// The value. Writing a value equal to the stored one (by the type's own equality: exact for numbers, a
    /// float NaN equal to itself, content for strings) does nothing; otherwise the change is announced and
    /// then stored.
    /// </summary>
    public virtual T Value
    {
        get => this.value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            ValueChangedEvent(value);
            this.value = value;
        }
    }
}
