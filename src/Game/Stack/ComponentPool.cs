using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// The <see cref="ObjectPool"/> for a template component: it hands out the clone's component of type
/// <typeparamref name="T"/> and switches that component's object on and off. Same rules: reuse in the order
/// elements were given back, never destroys, never shrinks.
/// </summary>
public sealed class ComponentPool<T> where T : Component
{
    private readonly T _template;
    private readonly List<T> _availableElements = new();
    private readonly List<T> _lockedElements = new();
    private readonly bool dontPool;

    /// <summary>A pool of clones of <paramref name="template"/>'s object; with <paramref name="dontPool"/> it clones on every request and keeps nothing.</summary>
    public ComponentPool(T template, bool dontPool)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
        this.dontPool = dontPool;
    }

    /// <summary>True when the pool never reuses or tracks its clones.</summary>
    public bool DontPool => dontPool;

    /// <summary>Elements parked and ready for reuse.</summary>
    public int AvailableCount => _availableElements.Count;

    /// <summary>Elements handed out and not given back yet.</summary>
    public int LockedCount => _lockedElements.Count;

    /// <summary>An element whose object is active: the first parked one, or the component of a new clone (newlyCreated true).</summary>
    public (T element, bool newlyCreated) GetElement()
    {
        if (dontPool) return (Clone(), true);
        T element;
        bool created;
        if (_availableElements.Count > 0)
        {
            element = _availableElements[0];
            _availableElements.RemoveAt(0);
            created = false;
        }
        else
        {
            element = Clone();
            created = true;
        }
        _lockedElements.Add(element);
        element.GameObject.SetActive(true);
        return (element, created);
    }

    /// <summary>Gives an element back: its object is parked inactive. One the pool did not hand out, or gave back already, is ignored.</summary>
    public void DeactivateElement(T element)
    {
        if (!_lockedElements.Contains(element)) return;
        _availableElements.Add(element);
        _lockedElements.Remove(element);
        element.GameObject.SetActive(false);
    }

    private T Clone()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException($"The pool of '{_template.Name}' needs a current scene to clone into.");
        var clone = scene.Instantiate(_template.GameObject);
        return clone.GetComponent<T>()
            ?? throw new InvalidOperationException($"The clone of '{_template.Name}' has no {typeof(T).Name} on its root.");
    }
}
