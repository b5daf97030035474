using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// The reuse rules shared by <see cref="ObjectPool"/> and <see cref="ComponentPool{T}"/>: an element given back is
/// parked inactive and handed out again later, first given back first reused. The pool never destroys or drops
/// anything, so it grows to the largest number of its elements out at the same time; once grown, handing out
/// and giving back only move references between two lists and switch the element's object on and off.
/// The caller places and parents what it gets.
/// </summary>
public abstract class ElementPool<T> where T : EngineObject
{
    private readonly List<T> _availableElements = new();
    private readonly List<T> _lockedElements = new();
    private readonly bool dontPool;

    protected ElementPool(bool dontPool) => this.dontPool = dontPool;

    /// <summary>True when the pool never reuses or tracks its clones.</summary>
    public bool DontPool => dontPool;

    /// <summary>Elements parked and ready for reuse.</summary>
    public int AvailableCount => _availableElements.Count;

    /// <summary>Elements handed out and not given back yet.</summary>
    public int LockedCount => _lockedElements.Count;

    /// <summary>
    /// An element whose object is active: the first parked one (newlyCreated false), or a new clone of the
    /// template made at the template's own place with no parent (newlyCreated true). A no-pool pool returns a
    /// new clone as the clone comes, active or not, and does not record it.
    /// </summary>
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
        SetActive(element, true);
        return (element, created);
    }

    /// <summary>
    /// Clones parked elements, at most <paramref name="atMost"/> in this call, until the pool holds
    /// <paramref name="count"/> of them out and parked together, with room to hand all of them out: requests up to
    /// that many then take a parked element (newlyCreated false) instead of cloning in their frame. With the last
    /// clone every parked element is switched on, placed and switched off once, in their order, so what an active
    /// element joins (a physics world, a registry, its parent's list of placed children) has room for all of them
    /// out at once. A no-pool pool makes nothing. Returns how
    /// many were made. With <paramref name="parkUnder"/> the clones are parked under that transform (keeping their
    /// world place), where their users parent what they take anyway, so its list of children has room too.
    /// </summary>
    public int MakeAhead(int count, int atMost = int.MaxValue, Transform? parkUnder = null)
    {
        if (dontPool) return 0;
        _lockedElements.EnsureCapacity(count);
        _availableElements.EnsureCapacity(count);
        int made = 0;
        while (made < atMost && _availableElements.Count + _lockedElements.Count < count)
        {
            var element = Clone();
            SetActive(element, false);
            if (parkUnder is not null) TransformOf(element).SetParent(parkUnder, worldPositionStays: true);
            _availableElements.Add(element);
            made++;
        }
        if (made == 0 || _availableElements.Count + _lockedElements.Count < count) return made;
        for (int i = 0; i < _availableElements.Count; i++)
        {
            SetActive(_availableElements[i], true);
            // Placed once, as a user places what it takes, so the parent's list of placed children has room too.
            _ = TransformOf(_availableElements[i]).Position;
        }
        for (int i = 0; i < _availableElements.Count; i++) SetActive(_availableElements[i], false);
        return made;
    }

    /// <summary>Gives an element back: parked inactive at the end of the queue. One the pool did not hand out, or gave back already, is ignored.</summary>
    public void DeactivateElement(T element)
    {
        if (!_lockedElements.Contains(element)) return;
        _availableElements.Add(element);
        _lockedElements.Remove(element);
        SetActive(element, false);
    }

    /// <summary>A new clone of the template in the current scene.</summary>
    protected abstract T Clone();

    /// <summary>The element's object's transform.</summary>
    protected abstract Transform TransformOf(T element);

    /// <summary>Switches the element's object on or off.</summary>
    protected abstract void SetActive(T element, bool active);

    /// <summary>The scene clones go into; a pool used outside a running scene is an error naming its template.</summary>
    protected static Scene CurrentScene(EngineObject template)
        => Scene.Current ?? throw new InvalidOperationException($"The pool of '{template.Name}' needs a current scene to clone into.");
}
