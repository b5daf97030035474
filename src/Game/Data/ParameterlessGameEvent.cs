using System.Buffers;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>
/// An event asset that authored objects raise and answer without referring to one another (for example the
/// coin effect announcing that it has finished). Listeners register while they are enabled.
/// </summary>
public class ParameterlessGameEvent : DataAsset
{
    private readonly List<ParameterlessGameEventListener> listeners = new();

    /// <summary>The registered listeners, in registration order.</summary>
    public IReadOnlyList<ParameterlessGameEventListener> Listeners => listeners;

    /// <summary>
    /// Runs the response of every registered listener, from the last registered to the first. A listener
    /// registered during the walk is not called in it; one unregistered during it (by itself or another) is
    /// not called after that.
    /// </summary>
    public void Raise()
    {
        int count = listeners.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<ParameterlessGameEventListener>.Shared.Rent(count);
        try
        {
            listeners.CopyTo(snapshot);
            for (int i = count - 1; i >= 0; i--)
            {
                var listener = snapshot[i];
                if (listeners.Contains(listener)) listener.OnEventRaised();
            }
        }
        finally
        {
            ArrayPool<ParameterlessGameEventListener>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>Appends a listener unless it is already registered.</summary>
    public void RegisterListener(ParameterlessGameEventListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    /// <summary>Removes a listener if it is registered.</summary>
    public void UnregisterListener(ParameterlessGameEventListener listener) => listeners.Remove(listener);
}
