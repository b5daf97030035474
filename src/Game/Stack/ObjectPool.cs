using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// Reuses clones of one template object instead of making and destroying them: an element given back is
/// parked inactive and handed out again later, first given back first reused. The pool never destroys or
/// drops anything, so it grows to the largest number of its elements out at the same time; once grown,
/// handing out and giving back only move references between two lists and switch the element on and off.
/// The caller places and parents what it gets.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameObject _template;
    private readonly List<GameObject> _availableElements = new();
    private readonly List<GameObject> _lockedElements = new();
    private readonly bool dontPool;

    /// <summary>A pool of clones of <paramref name="template"/>; with <paramref name="dontPool"/> it clones on every request and keeps nothing.</summary>
    public ObjectPool(GameObject template, bool dontPool)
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

    /// <summary>
    /// An element, active: the first parked one (newlyCreated false), or a new clone of the template made at
    /// the template's own place with no parent (newlyCreated true). A no-pool pool returns a new clone as the
    /// clone comes, active or not, and does not record it.
    /// </summary>
    public (GameObject element, bool newlyCreated) GetElement()
    {
        if (dontPool) return (Clone(), true);
        GameObject element;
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
        element.SetActive(true);
        return (element, created);
    }

    /// <summary>Gives an element back: parked inactive at the end of the queue. An element the pool did not hand out, or gave back already, is ignored.</summary>
    public void DeactivateElement(GameObject element)
    {
        if (!_lockedElements.Contains(element)) return;
        _availableElements.Add(element);
        _lockedElements.Remove(element);
        element.SetActive(false);
    }

    private GameObject Clone()
    {
        var scene = Scene.Current ?? throw new InvalidOperationException($"The pool of '{_template.Name}' needs a current scene to clone into.");
        return scene.Instantiate(_template);
    }
}
