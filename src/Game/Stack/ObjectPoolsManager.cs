using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;

namespace CoinTower.Game.Stack;

/// <summary>
/// The game's pools of short-lived objects (particle bursts, flying coins, bubbles): one
/// <see cref="ObjectPool"/> per template for the whole game, made on the first request. It remembers which
/// pool every element it handed out came from, and gives an element back by itself, in its late tick, once a
/// requested lifetime of scaled game time has run out. Callers parent their elements under this object's
/// transform, so they outlive the level that asked for them.
/// </summary>
public class ObjectPoolsManager : Manager<ObjectPoolsManager>
{
    private readonly Dictionary<GameObject, float> dictDisposeTime = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, ObjectPool> dictObjectToPool = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, ObjectPool> dictTemplateToPool = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> toDisable = new();
    private readonly List<IPoolUser> _users = new();
    private Action<Level>? _onLevelLoaded;
    private bool _usersFound;

    // Every part that takes from the pools makes its elements as a level loads (see IPoolUser).
    protected override void OnEnable() => LevelManagerBase.LevelLoadedEvent.Add(_onLevelLoaded ??= OnLevelLoaded);

    protected override void OnDisable()
    {
        if (_onLevelLoaded is not null) LevelManagerBase.LevelLoadedEvent.Remove(_onLevelLoaded);
    }

    // The scene is searched at the first load only: the parts that take from the pools (screens, the HUD) live as
    // long as the game; one made later gets its elements at its own start.
    private void OnLevelLoaded(Level level)
    {
        if (!_usersFound && GameObject.Scene is { } scene)
        {
            scene.FindObjectsByType(_users, includeInactive: true);
            _usersFound = true;
        }
        for (int i = 0; i < _users.Count; i++)
            if (_users[i] is not EngineObject { IsDestroyed: true }) _users[i].MakeAhead(this);
    }

    /// <summary>The pool of <paramref name="template"/>, made the first time it is asked for.</summary>
    public ObjectPool PoolOf(GameObject template)
    {
        if (!dictTemplateToPool.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool(template, dontPool: false);
            dictTemplateToPool.Add(template, pool);
        }
        return pool;
    }

    /// <summary>
    /// Makes <paramref name="template"/>'s pool hold <paramref name="count"/> elements (<see cref="ElementPool{T}.MakeAhead"/>,
    /// at most <paramref name="atMost"/> clones now, parked under <paramref name="parkUnder"/> where the user parents what it takes,
    /// under this manager as a burst is when none is named), and makes room in this manager's own maps for that many more
    /// out at once, so handing them out and taking them back allocates nothing. Returns how many were cloned.
    /// </summary>
    public int MakeAhead(GameObject template, int count, int atMost = int.MaxValue, Transform? parkUnder = null)
    {
        int made = PoolOf(template).MakeAhead(count, atMost, parkUnder ?? Transform);
        if (made == 0) return 0;
        int room = dictObjectToPool.Count + count;
        dictObjectToPool.EnsureCapacity(room);
        dictDisposeTime.EnsureCapacity(room);
        toDisable.EnsureCapacity(room);
        return made;
    }

    /// <summary>An active element from <paramref name="template"/>'s pool; give it back with <see cref="Deactivate"/>.</summary>
    public (GameObject element, bool newlyCreated) GetElement(GameObject template)
    {
        var pool = PoolOf(template);
        var got = pool.GetElement();
        dictObjectToPool[got.element] = pool;
        return got;
    }

    /// <summary>
    /// An active element from <paramref name="template"/>'s pool that is given back by itself in the first
    /// late tick at which <paramref name="deactivateAfter"/> seconds of scaled game time have passed (0: the
    /// late tick of this frame).
    /// </summary>
    public (GameObject element, bool newlyCreated) GetElement(GameObject template, float deactivateAfter)
    {
        var pool = PoolOf(template);
        var got = pool.GetElement();
        dictDisposeTime[got.element] = Time.TimeSinceStart + deactivateAfter;
        dictObjectToPool[got.element] = pool;
        return got;
    }

    /// <summary>
    /// Gives back an element this manager handed out and that is still out; any other element fails with the
    /// map's missing-key error and changes nothing. A lifetime still pending on the element is cancelled, so
    /// the late tick never looks for a pool it no longer records.
    /// </summary>
    public void Deactivate(GameObject element)
    {
        var pool = dictObjectToPool[element];
        pool.DeactivateElement(element);
        dictObjectToPool.Remove(element);
        dictDisposeTime.Remove(element);
    }

    /// <summary>
    /// A particle burst from <paramref name="template"/>'s pool for <paramref name="lifetime"/> seconds, at
    /// <paramref name="position"/> with no rotation, parented under this manager (keeping its world place).
    /// </summary>
    public GameObject SpawnBurst(GameObject template, Vector3 position, float lifetime)
    {
        var (burst, _) = GetElement(template, lifetime);
        burst.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        burst.Transform.SetParent(Transform, worldPositionStays: true);
        return burst;
    }

    /// <summary>How many elements wait for their lifetime to run out.</summary>
    public int TimedCount => dictDisposeTime.Count;

    protected override void LateUpdate()
    {
        toDisable.Clear();
        float now = Time.TimeSinceStart;
        foreach (var (element, due) in dictDisposeTime)
        {
            if (element.IsDestroyed)
            {
                // Destroyed by somebody else: nothing to give back, and its entries would only pile up.
                toDisable.Add(element);
                continue;
            }
            if (now < due) continue;
            if (dictObjectToPool.TryGetValue(element, out var pool)) pool.DeactivateElement(element);
            toDisable.Add(element);
        }
        // The map is changed only after the walk over it.
        for (int i = toDisable.Count - 1; i >= 0; i--)
        {
            var element = toDisable[i];
            dictDisposeTime.Remove(element);
            dictObjectToPool.Remove(element);
            toDisable.RemoveAt(i);
        }
    }
}
