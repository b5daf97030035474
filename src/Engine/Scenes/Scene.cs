using CoinTower.Engine.Events;
using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Session;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;

namespace CoinTower.Engine.Scenes;

/// <summary>
/// The loaded objects and the frame that drives them. One scene is current at a time; objects made with
/// <c>new GameObject(...)</c> join it. <see cref="Tick"/> runs one frame in the order documented on
/// <see cref="Behaviour"/>.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly TickList _updates = new((int)TickKind.Update);
    private readonly TickList _lateUpdates = new((int)TickKind.LateUpdate);
    private readonly TickList _fixedUpdates = new((int)TickKind.FixedUpdate);
    private readonly List<(int Order, TickList List)> _animates = new();
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly Stack<List<GameObject>> _scratch = new();
    private readonly Dictionary<Type, object> _registries = new();
    private float _fixedAccumulator;
    private long _enableCount;

    public Scene()
    {
        Physics = new PhysicsWorld(this);
        UI = new UIInputDispatcher(this);
    }

    /// <summary>The scene new objects join and whose frame the host runs.</summary>
    public static Scene? Current { get; set; }

    /// <summary>Most physics steps one frame may run; a longer frame drops the rest rather than spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// False when the host draws nothing of this scene (the headless run): work that only feeds the picture,
    /// such as posing a character marked <see cref="Animation.Animator.forLooksOnly"/>, may then be left out.
    /// True by default.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>When true an exception in a callback propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>How many callback exceptions were logged and swallowed.</summary>
    public int CallbackExceptionCount { get; private set; }

    /// <summary>
    /// Raised, in any scene, right after a callback's exception is logged in full (the first time that behaviour
    /// throws that error), with the behaviour and the exception; never while <see cref="RethrowCallbackExceptions"/>
    /// is set. The host writes error reports from it; a listener must not throw. Emptied by a new session.
    /// </summary>
    public static StaticEvent<Component, Exception> CallbackErrorLogged { get; } = new();

    public PhysicsWorld Physics { get; }

    public UIInputDispatcher UI { get; }

    /// <summary>How long each phase of the frame took; cleared as <see cref="Tick"/> begins, so the host adds its draw and present after it.</summary>
    public FrameTimings Timings { get; } = new();

    internal RoutineRunner RoutineRunner { get; } = new();

    public int RootCount => _roots.Count;
    public GameObject GetRoot(int index) => _roots[index];

    /// <summary>Runs one frame that took <paramref name="rawDelta"/> real seconds.</summary>
    public void Tick(float rawDelta)
    {
        var previous = Current;
        Current = this;
        try
        {
            Timings.Clear();
            long at = Timings.Start();
            Time.BeginFrame(rawDelta);
            Pointer.Sample();
            Controls.Sample();
            at = Timings.Add(FramePhase.Input, at);
            RunStarts();
            at = Timings.Add(FramePhase.Update, at);
            RunPhysics();
            at = Timings.Start();
            UI.Dispatch();
            at = Timings.Add(FramePhase.UI, at);
            _updates.Walk(this, TickKind.Update);
            RoutineRunner.ResumeAll();
            at = Timings.Add(FramePhase.Update, at);
            for (int i = 0; i < _animates.Count; i++) _animates[i].List.Walk(this, TickKind.Animate);
            at = Timings.Add(FramePhase.Animation, at);
            _lateUpdates.Walk(this, TickKind.LateUpdate);
            Timings.Add(FramePhase.LateUpdate, at);
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>
    /// The end of the frame, after rendering: objects destroyed during the frame go now, and settings changed
    /// a moment ago are written out.
    /// </summary>
    public void EndFrame()
    {
        long at = Timings.Start();
        FlushDestroyed();
        Settings.Tick(Time.UnscaledTimeSinceStart);
        Timings.Add(FramePhase.EndFrame, at);
    }

    /// <summary><see cref="Tick"/> and <see cref="EndFrame"/> together, for hosts that draw nothing.</summary>
    public void Step(float rawDelta)
    {
        Tick(rawDelta);
        EndFrame();
    }

    private void RunStarts()
    {
        // Starts that enable further behaviours extend the queue; those start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var behaviour = _startQueue[i];
            behaviour.StartQueued = false;
            if (!behaviour.EnabledState || behaviour.Started) continue;
            behaviour.Started = true;
            Guard(behaviour, static b => b.InvokeStart());
        }
        _startQueue.Clear();
    }

    private void RunPhysics()
    {
        _fixedAccumulator += Time.FrameDelta;
        int steps = 0;
        float step = Time.FixedDelta;
        while (_fixedAccumulator >= step && step > 0f)
        {
            _fixedAccumulator -= step;
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _fixedAccumulator = 0f;
                break;
            }
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                long at = Timings.Start();
                _fixedUpdates.Walk(this, TickKind.FixedUpdate);
                at = Timings.Add(FramePhase.FixedUpdate, at);
                Physics.Step(step);
                Timings.Add(FramePhase.Physics, at);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }

    internal void Invoke(Behaviour behaviour, TickKind kind)
    {
        try
        {
            switch (kind)
            {
                case TickKind.Update: behaviour.InvokeUpdate(); break;
                case TickKind.LateUpdate: behaviour.InvokeLateUpdate(); break;
                case TickKind.FixedUpdate: behaviour.InvokeFixedUpdate(); break;
                case TickKind.Animate: behaviour.InvokeAnimate(); break;
            }
        }
        catch (Exception e) when (!RethrowCallbackExceptions)
        {
            Report(behaviour, e);
        }
    }

    /// <summary>Runs a callback; an exception is logged with the behaviour's name unless tests asked to see it.</summary>
    internal void Guard<T>(T component, Action<T> callback) where T : Component
    {
        try
        {
            callback(component);
        }
        catch (Exception e) when (!RethrowCallbackExceptions)
        {
            Report(component, e);
        }
    }

    // How often each behaviour has thrown each error, so one that throws every frame does not fill the log.
    private readonly Dictionary<(Component Component, Type Type, string Message), int> _errorRepeats = new();

    /// <summary>
    /// Logs a callback's exception: the first time a behaviour throws an error, in full with its stack; the same
    /// error from the same behaviour again only at its 10th, 100th, 1000th… time, as a count, so a behaviour
    /// broken every frame leaves its first report readable instead of rolling it out of the log file.
    /// </summary>
    private void Report(Component component, Exception e)
    {
        CallbackExceptionCount++;
        var key = (component, e.GetType(), e.Message);
        _errorRepeats.TryGetValue(key, out int seen);
        _errorRepeats[key] = ++seen;
        if (seen == 1)
        {
            Log.Error($"{component.GetType().Name} on '{component.Name}': {e}");
            CallbackErrorLogged.Raise(component, e);
            return;
        }
        if (!IsPowerOfTen(seen)) return;
        Log.Error($"{component.GetType().Name} on '{component.Name}': the same {e.GetType().Name} ({e.Message}) {seen} times now");
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    // ---- roots -------------------------------------------------------------------------------------------

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    // ---- lifecycle ---------------------------------------------------------------------------------------

    /// <summary>Runs the creation callback of a component added to a live object, then enables it.</summary>
    internal void Awaken(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            Guard(component, static c => c.InvokeAwake());
        }
        if (component is Behaviour behaviour) RefreshBehaviour(behaviour);
    }

    /// <summary>
    /// After a change to <paramref name="root"/>'s active flag, parent or scene: every object under it whose
    /// live state flipped gets its callbacks. Becoming live: all creation callbacks first, then the enables.
    /// Going dark: the disables.
    /// </summary>
    internal void RefreshActivation(GameObject root)
    {
        var flipped = _scratch.Count > 0 ? _scratch.Pop() : new List<GameObject>();
        try
        {
            root.RecomputeActive(flipped);
            for (int i = 0; i < flipped.Count; i++)
            {
                var go = flipped[i];
                if (!go.IsLive) continue;
                for (int c = 0; c < go.ComponentCount; c++)
                {
                    var component = go.GetComponentAt(c);
                    if (component.Awoken || !go.IsLive) continue;
                    component.Awoken = true;
                    Guard(component, static x => x.InvokeAwake());
                }
            }
            for (int i = 0; i < flipped.Count; i++)
            {
                var go = flipped[i];
                for (int c = 0; c < go.ComponentCount; c++)
                    if (go.GetComponentAt(c) is Behaviour behaviour) RefreshBehaviour(behaviour);
            }
        }
        finally
        {
            flipped.Clear();
            _scratch.Push(flipped);
        }
    }

    /// <summary>Brings a behaviour's enabled state in line with its flag and its object; runs OnEnable / OnDisable.</summary>
    internal void RefreshBehaviour(Behaviour behaviour)
    {
        bool want = behaviour.Enabled && behaviour.Awoken && !behaviour.IsDestroyed && behaviour.GameObject.IsLive && behaviour.GameObject.Scene == this;
        if (want == behaviour.EnabledState) return;
        behaviour.EnabledState = want;
        if (want)
        {
            Register(behaviour);
            if (!behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                _startQueue.Add(behaviour);
            }
            Guard(behaviour, static b => b.InvokeOnEnable());
        }
        else
        {
            Unregister(behaviour);
            behaviour.StopAllRoutines();
            Guard(behaviour, static b => b.InvokeOnDisable());
        }
    }

    private void Register(Behaviour behaviour)
    {
        var mask = CallbackMasks.Of(behaviour.GetType());
        behaviour.TickOrder = ++_enableCount;
        if ((mask & CallbackMask.Update) != 0 && !behaviour.IsIdle((int)TickKind.Update)) _updates.Add(behaviour);
        if ((mask & CallbackMask.LateUpdate) != 0 && !behaviour.IsIdle((int)TickKind.LateUpdate)) _lateUpdates.Add(behaviour);
        if ((mask & CallbackMask.FixedUpdate) != 0) _fixedUpdates.Add(behaviour);
        if ((mask & CallbackMask.Animate) != 0) AnimateList(behaviour.AnimationOrder).Add(behaviour);
    }

    /// <summary>An enabled behaviour went idle in, or woke for, one kind of tick.</summary>
    internal void RefreshTick(Behaviour behaviour, TickKind kind)
    {
        var (list, callback) = kind == TickKind.Update ? (_updates, CallbackMask.Update) : (_lateUpdates, CallbackMask.LateUpdate);
        if (behaviour.IsIdle((int)kind)) list.Remove(behaviour);
        else if ((CallbackMasks.Of(behaviour.GetType()) & callback) != 0) list.Rejoin(behaviour);
    }

    private void Unregister(Behaviour behaviour)
    {
        _updates.Remove(behaviour);
        _lateUpdates.Remove(behaviour);
        _fixedUpdates.Remove(behaviour);
        if (behaviour.Slots[(int)TickKind.Animate] >= 0) AnimateList(behaviour.AnimationOrder).Remove(behaviour);
    }

    private TickList AnimateList(int order)
    {
        int index = 0;
        for (; index < _animates.Count; index++)
        {
            if (_animates[index].Order == order) return _animates[index].List;
            if (_animates[index].Order > order) break;
        }
        var list = new TickList((int)TickKind.Animate);
        _animates.Insert(index, (order, list));
        return list;
    }

    // ---- destruction -------------------------------------------------------------------------------------

    /// <summary>Destroys an object or component at the end of the frame. Destroying twice is harmless.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is GameObject go)
        {
            if (go.PendingDestroy) return;
            go.PendingDestroy = true;
        }
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys an object (with its children) or a component now: disables, then destroy callbacks.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
            case Component component:
                DestroyComponent(component);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyObject(GameObject go)
    {
        var scene = go.Scene;
        // Disables first, for the whole tree, while it is still intact.
        go.PendingDestroy = true;
        go.Transform.RemoveFromParent();
        scene?.RemoveRoot(go);
        MarkDead(go);
        // Now dead, the tree gets its disables (and no creation callbacks).
        scene?.RefreshActivation(go);
        CallDestroyCallbacks(go);
    }

    private static void MarkDead(GameObject go)
    {
        go.IsDestroyed = true;
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkDead(go.Transform.GetChild(i).GameObject);
    }

    private void CallDestroyCallbacks(GameObject go)
    {
        for (int c = 0; c < go.ComponentCount; c++)
        {
            var component = go.GetComponentAt(c);
            component.IsDestroyed = true;
            if (component.Awoken) Guard(component, static x => x.InvokeOnDestroy());
        }
        for (int i = 0; i < go.Transform.ChildCount; i++) CallDestroyCallbacks(go.Transform.GetChild(i).GameObject);
        go.Scene = null;
    }

    private void DestroyComponent(Component component)
    {
        component.IsDestroyed = true;
        if (component is Behaviour behaviour) RefreshBehaviour(behaviour);
        if (component.Awoken) Guard(component, static x => x.InvokeOnDestroy());
        component.GameObject.RemoveComponent(component);
    }

    // ---- look-ups ----------------------------------------------------------------------------------------

    /// <summary>The first component of type T (or derived) on an active object, in hierarchy order.</summary>
    public T? FindFirstObjectByType<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>A set of enabled components of one kind that systems (renderers, colliders) keep for fast walks.</summary>
    public ComponentRegistry<T> Registry<T>() where T : Component
    {
        if (_registries.TryGetValue(typeof(T), out var existing)) return (ComponentRegistry<T>)existing;
        var registry = new ComponentRegistry<T>();
        _registries.Add(typeof(T), registry);
        return registry;
    }

    // ---- templates ---------------------------------------------------------------------------------------

    /// <summary>Clones a template (or any object) into this scene as a top-level object.</summary>
    public GameObject Instantiate(GameObject template) => Instantiate(template, null, null, null);

    public GameObject Instantiate(GameObject template, Transform? parent) => Instantiate(template, parent, null, null);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) => Instantiate(template, null, position, rotation);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) => Instantiate(template, parent, position, rotation);

    private GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate '{template.Name}': it is destroyed.");
        var clone = Cloner.Clone(template);
        if (position is { } p) clone.Transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
        if (parent is not null)
        {
            if (parent.GameObject.Scene != this) throw new InvalidOperationException($"'{parent.Name}' is not in this scene.");
            // The placement given (or the template's own) is in world space when a position was given,
            // local to the parent otherwise.
            clone.Transform.SetParent(parent, position.HasValue);
        }
        else
        {
            clone.Scene = this;
            SetSceneRecursive(clone, this);
            AddRoot(clone);
            RefreshActivation(clone);
        }
        return clone;
    }

    /// <summary>
    /// Puts <paramref name="copy"/>, a top-level object that belongs to no scene (a copy made with
    /// <see cref="GameObject.CloneAsTemplate"/>, perhaps on a worker thread while the game played), into this scene
    /// as a top-level object, exactly as <see cref="Instantiate(GameObject)"/> puts the copy it makes: nothing is
    /// copied here, so a big level costs the main thread only its objects' callbacks. Returns <paramref name="copy"/>.
    /// </summary>
    public GameObject Adopt(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed) throw new InvalidOperationException($"Cannot adopt '{copy.Name}': it is destroyed.");
        if (copy.Scene is not null) throw new InvalidOperationException($"Cannot adopt '{copy.Name}': it is already in a scene.");
        if (copy.Transform.Parent is not null) throw new InvalidOperationException($"Cannot adopt '{copy.Name}': it has a parent ('{copy.Transform.Parent.Name}').");
        SetSceneRecursive(copy, this);
        AddRoot(copy);
        RefreshActivation(copy);
        return copy;
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetSceneRecursive(go.Transform.GetChild(i).GameObject, scene);
    }

    [ResetOnNewSession]
    internal static void ResetCurrent()
    {
        Current = null;
    }
}
