using System.Collections;
using CoinTower.Engine.Routines;

namespace CoinTower.Engine.Scenes;

/// <summary>
/// A component with an enabled flag and the frame callbacks. The order within one frame is fixed
/// (see <see cref="Scene.Tick"/>):
/// <list type="number">
/// <item>time advances and the pointer is sampled;</item>
/// <item><see cref="Start"/> for behaviours active and enabled since the last frame;</item>
/// <item>physics: per fixed step, <see cref="FixedUpdate"/>, then the world steps, then trigger and contact callbacks;</item>
/// <item>UI input: pointer-down handlers and button clicks;</item>
/// <item><see cref="Update"/>;</item>
/// <item>stepped routines resume;</item>
/// <item>animation: <see cref="Animate"/> in <see cref="AnimationOrder"/> (animators, then IK, then bone-chain wobble);</item>
/// <item><see cref="LateUpdate"/>;</item>
/// <item>rendering (on the desktop only);</item>
/// <item>objects destroyed during the frame are destroyed; <see cref="Component.OnDestroy"/> runs.</item>
/// </list>
/// <see cref="Component.Awake"/> runs when the object is first active in a scene; all creation callbacks of
/// one instantiation or activation run before any of its <see cref="OnEnable"/> callbacks.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour wants its callbacks; it gets them only while its object is also active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Scene?.RefreshBehaviour(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in a scene (between OnEnable and OnDisable).</summary>
    public bool IsActiveAndEnabled => EnabledState;

    internal bool EnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal readonly int[] Slots = { -1, -1, -1, -1 };
    // One bit per TickKind the behaviour has said it needs no call of for now.
    private int _idleTicks;

    /// <summary>When the behaviour last joined its scene's tick lists; those lists keep this order.</summary>
    internal long TickOrder;
    internal List<Routine>? Routines;

    /// <summary>
    /// While true, <see cref="Update"/> is not called: for a behaviour with nothing to do most frames, which
    /// sets it when it falls idle and clears it when something wakes it. Woken, it is updated in its old place
    /// in the frame's order as if it had never left: in this frame's walk of the updates if its turn there has
    /// not come yet, else from the next frame on. So a behaviour idle only while its update would do nothing
    /// behaves exactly as one never idle.
    /// It is kept while the behaviour is switched off and on; a copy starts awake.
    /// </summary>
    protected bool UpdateIdle
    {
        get => IsIdle((int)TickKind.Update);
        set => SetIdle(TickKind.Update, value);
    }

    /// <summary>As <see cref="UpdateIdle"/>, for <see cref="LateUpdate"/>.</summary>
    protected bool LateUpdateIdle
    {
        get => IsIdle((int)TickKind.LateUpdate);
        set => SetIdle(TickKind.LateUpdate, value);
    }

    internal bool IsIdle(int kind) => (_idleTicks & (1 << kind)) != 0;

    private void SetIdle(TickKind kind, bool idle)
    {
        int bit = 1 << (int)kind;
        if (((_idleTicks & bit) != 0) == idle) return;
        _idleTicks ^= bit;
        if (EnabledState) GameObject.Scene?.RefreshTick(this, kind);
    }

    /// <summary>Order among behaviours in the animation step; lower runs first.</summary>
    public virtual int AnimationOrder => 0;

    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Animate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }

    // The scene calls the callbacks through these, so overrides stay plain `protected` in every assembly.
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeAnimate() => Animate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();

    /// <summary>
    /// Starts a stepped routine owned by this behaviour. It runs up to its first yield at once, then resumes
    /// once per frame after the frame ticks: <c>yield return null</c> waits one frame, a
    /// <see cref="WaitForSeconds"/> waits scaled game time, an <see cref="IEnumerator"/> runs nested and
    /// a <see cref="Routine"/> waits for that routine to end. It stops when this behaviour is disabled,
    /// deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var scene = GameObject.Scene;
        if (scene is null || !EnabledState)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' cannot start a routine while it is inactive or disabled.");
        var routine = new Routine(this, steps);
        (Routines ??= new List<Routine>()).Add(routine);
        scene.RoutineRunner.Add(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => Routines?.Remove(routine);

    internal void EnabledFlagFrom(Behaviour source) => _enabled = source._enabled;
}
