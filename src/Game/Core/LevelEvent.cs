using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Core;

/// <summary>
/// An authored callback list run with a <see cref="Level"/>. Authored calls live in <see cref="Calls"/>, the
/// engine's callback list (target plus static invoker, following the target into clones); they take no
/// argument, since every authored reaction to a load reads the new level from the state it has already
/// been told about. Code that wants the level itself adds a runtime listener.
/// </summary>
public sealed class LevelEvent
{
    /// <summary>Authored calls, run in order first.</summary>
    public CallbackList Calls = new();

    [Runtime] private List<Action<Level>>? _listeners;

    /// <summary>Adds an authored call to <paramref name="invoke"/> with <paramref name="target"/>.</summary>
    public LevelEvent Add<T>(T target, Action<T> invoke) where T : EngineObject
    {
        Calls.Add(target, invoke);
        return this;
    }

    /// <summary>Adds a runtime listener that receives the level; not authored, not cloned.</summary>
    public void AddListener(Action<Level> listener) => (_listeners ??= new List<Action<Level>>()).Add(listener);

    public void RemoveListener(Action<Level> listener) => _listeners?.Remove(listener);

    public int Count => Calls.Count + (_listeners?.Count ?? 0);

    /// <summary>Runs the authored calls whose targets still exist, in order, then the runtime listeners with <paramref name="level"/>.</summary>
    public void Invoke(Level level)
    {
        Calls.Invoke();
        if (_listeners is null) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](level);
    }
}
