namespace CoinTower.Engine.Scenes;

/// <summary>
/// A scene object: a name, a layer (0..31), its own active flag, a transform and components. An object made
/// with <c>new</c> joins the current scene as a top-level object; one made with <see cref="CreateTemplate"/>
/// belongs to no scene and never runs callbacks, so it can serve as a template for
/// <see cref="Scene.Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Makes a top-level object in <see cref="Scene.Current"/> (or a detached object when there is none).</summary>
    public GameObject(string name = "GameObject") : this(name, Scene.Current)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
            RecomputeActive(null);
        }
    }

    /// <summary>Makes an object that belongs to no scene: a template, or part of one once parented under it.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    internal static GameObject CreateDetached(string name) => new(name, null);

    /// <summary>
    /// A deep copy of <paramref name="source"/> that belongs to no scene: a new template made from another
    /// (for example a level template assembled from track-object templates). Same rules as instantiating.
    /// </summary>
    public static GameObject CloneAsTemplate(GameObject source, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = Cloner.Clone(source);
        copy.Name = name ?? source.Name;
        return copy;
    }

    /// <summary>
    /// Calls <see cref="IPreparedOnWorker.PrepareOnWorker"/> of every component in <paramref name="copy"/>'s tree, in
    /// hierarchy order, inactive objects included: for a copy that belongs to no scene (see
    /// <see cref="CloneAsTemplate"/>), on the worker that made it, before it is adopted.
    /// </summary>
    public static void PrepareOnWorker(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.Scene is not null) throw new InvalidOperationException($"Cannot prepare '{copy.Name}' off the main thread: it is in a scene.");
        Prepare(copy);
    }

    private static void Prepare(GameObject go)
    {
        for (int c = 0; c < go.ComponentCount; c++)
            if (go.GetComponentAt(c) is IPreparedOnWorker prepared) prepared.PrepareOnWorker();
        for (int i = 0; i < go.Transform.ChildCount; i++) Prepare(go.Transform.GetChild(i).GameObject);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Transform Transform { get; }

    /// <summary>The scene this object is in; null for templates and destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Physics and query layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31u) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active (templates included).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when the object is active in a scene, so its components receive callbacks.</summary>
    public bool IsLive => _activeInHierarchy && Scene is not null && !IsDestroyed;

    internal bool PendingDestroy;

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation(null);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        component.Attach(this);
        _components.Add(component);
        if (IsLive) Scene!.Awaken(component);
        return component;
    }

    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i])) return _components[i];
        return null;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match) results.Add(match);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>First T on this object or its descendants: the object first, then depth first, parents before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every T on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>First T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            go.GetComponents(results);
        }
    }

    internal void OnParentChanged(Scene? oldScene, Scene? newScene)
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            // Leaving a parent keeps the object in the scene it was in, as a top-level object.
            newScene = oldScene;
            oldScene?.AddRoot(this);
        }
        else
        {
            oldScene?.RemoveRoot(this);
        }
        if (oldScene != newScene) SetSceneRecursive(newScene);
        RefreshActivation(oldScene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the cached hierarchy flags under this object and runs the callbacks the change calls for.</summary>
    internal void RefreshActivation(Scene? previousScene)
    {
        var scene = Scene ?? previousScene;
        if (scene is null)
        {
            RecomputeActive(null);
            return;
        }
        scene.RefreshActivation(this);
    }

    /// <summary>Updates the cached active flags under this object; collects objects whose live state flipped.</summary>
    internal void RecomputeActive(List<GameObject>? flipped)
    {
        bool wasLive = _wasLive;
        _activeInHierarchy = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        bool live = IsLive;
        _wasLive = live;
        if (live != wasLive) flipped?.Add(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RecomputeActive(flipped);
    }

    internal bool WasLive => _wasLive;
    private bool _wasLive;

    internal void CopyFlagsFrom(GameObject source)
    {
        _layer = source._layer;
        _activeSelf = source._activeSelf;
    }
}
