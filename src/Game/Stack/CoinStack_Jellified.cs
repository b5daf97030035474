using System.Numerics;
using CoinTower.Authoring.Gizmos;
using CoinTower.Engine.Events;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Run;
using CoinTower.Plugins.Tail;

namespace CoinTower.Game.Stack;

/// <summary>
/// The column of coins the player carries. Its size is an integer count (<see cref="targetCount"/>); the
/// visible column follows the count one coin per <see cref="updateInterval"/>, wobbles as the tail's bone
/// chain, and carries the character on its top coin. Pick-ups and gates change the count through their
/// operations; an obstacle taller than the base knocks the coins below its top off as pooled physics bodies,
/// and the base climbs onto it and falls back once past it. The count is published every frame in
/// <see cref="currentCoinCount"/>, and every change is announced through the three events.
/// <para>
/// Heights are along the up axis. The base is the tail's object, expected to be a direct, upright, unscaled
/// child of this object; its local height is the base height. Coins stand <see cref="coinThickness"/> apart,
/// the first one's centre half a coin above the base.
/// </para>
/// Hears pick-ups and gates from creation (Awake) until destroyed.
/// </summary>
public partial class CoinStack_Jellified : ReinitializedOnLevelLoad, IGizmoDrawer
{
    /// <summary>Height of one coin; half of it is the height of a coin's centre above its bottom.</summary>
    public const float coinThickness = 0.09f;

    private const float HalfCoin = coinThickness * 0.5f;

    /// <summary>
    /// Coins cloned a frame, from the frame the column is built on, until the base holds <see cref="maxVisibleCoins"/>
    /// of them: the column then grows in play by standing up a kept coin instead of cloning one in the frame it is
    /// needed. About 20 frames for a full column, once a session (later levels keep them).
    /// </summary>
    private const int CoinsMadeAheadPerFrame = 24;


    /// <summary>Groups of falling coins (lists, places) given room ahead with the falling coins: more than lie about at once.</summary>
    private const int KnockOffGroupsMadeAhead = 8;

    /// <summary>The base: its children are the coins and its bone chain is the list of coin transforms.</summary>
    public WobbleChain? tail;

    /// <summary>One coin.</summary>
    public GameObject? coinTemplate;

    /// <summary>Coins made when a level's column is built; at least 1.</summary>
    public int spawnCount = 50;

    /// <summary>Coins shown when the column is built: the starting count.</summary>
    public int initialActiveCount = 10;

    /// <summary>
    /// Most coins the column shows. The count may grow far beyond it (a ×10 gate on a big stack); the column
    /// stops there, so it neither clones a coin every step for ever nor costs more each frame.
    /// </summary>
    public int maxVisibleCoins = 500;

    /// <summary>Vertical spacing of the coins made at build time.</summary>
    public float interval = 0.09f;

    /// <summary>The published coin count, set to <see cref="targetCount"/> every frame tick.</summary>
    public IntVariable? currentCoinCount;

    /// <summary>The character riding on the top coin.</summary>
    public Transform? character;

    /// <summary>Degrees per second by which the character may turn towards the top coin's rotation.</summary>
    public float maxDegreesDelta = 90f;

    /// <summary>Rate per second at which the character settles onto the top coin.</summary>
    public float characterVerticalSmoothing = 10f;

    /// <summary>Seconds between two one-coin steps of the visible column.</summary>
    public float updateInterval = 0.02f;

    /// <summary>Obstacle sensor around the column; its shared parameters are rewritten on every check, and its owner is the tail.</summary>
    public Sensor sensor = new();

    /// <summary>Particle burst for knocked-off and shattered coins; may be empty.</summary>
    public GameObject? particles;

    /// <summary>A falling coin: a physics body.</summary>
    public Rigidbody? lostCoinTemplate;

    /// <summary>Range of the push given to a falling coin, in the tail's local space (force units, added once as a continuous force).</summary>
    public Vector3 forceMin;

    public Vector3 forceMax;

    /// <summary>Gravity factor of the base's fall after an obstacle.</summary>
    public float fallSpeed = 1f;

    /// <summary>
    /// Falling coins made ready in their pool in the frames after the first build, with the column's coins, so a
    /// knock-off takes parked ones instead of cloning: more than a run has out at once.
    /// </summary>
    public int fallingCoinsMadeAhead = 48;

    /// <summary>Distance from a knock-off position beyond which its falling coins are recycled.</summary>
    public float recycleDistance = 7f;

    /// <summary>The stack's coin count.</summary>
    [Runtime] public int targetCount;

    /// <summary>The coin at whose position the most recently added extra coin was placed.</summary>
    [Runtime] public Transform? lastBone;

    /// <summary>Every coin object of the level, bottom first.</summary>
    [Runtime] public List<GameObject> stack = new();

    /// <summary>Game time of the next allowed one-coin step.</summary>
    [Runtime] public float nextUpdate;

    /// <summary>The engine's frame number at the last level load.</summary>
    [Runtime] public int levelLoadedFrameCount;

    /// <summary>Current fall speed of the base, units per second.</summary>
    [Runtime] public float velocity;

    /// <summary>Lowest local height the base may fall to.</summary>
    [Runtime] public float clampYTo;

    /// <summary>Raised with the new topmost visible coin after the column is built and after each one-coin step; raised only when somebody listens.</summary>
    public event Action<Transform>? StackTopmostTransformChangedEvent;

    /// <summary>Raised when an obstacle knocks coins off, with the count before and after.</summary>
    public static StaticEvent<int, int> HeightBasedObstacleCollisionEvent { get; } = new();

    /// <summary>
    /// Raised after every collected pick-up (isMultiplier false) or gate (true), whether or not the count
    /// changed, with (before, after, operation, isMultiplier).
    /// </summary>
    public static StaticEvent<int, int, Operation, bool> OperationPerformedEvent { get; } = new();

    private bool _initialized;
    private ComponentPool<Rigidbody>? pool;
    private readonly Dictionary<Vector3, List<Rigidbody>> dictCoinsSpawnPoints = new();
    private readonly List<Vector3> toRemove = new();
    private readonly Stack<List<Rigidbody>> _spareLists = new();
    private bool _groupsMadeAhead;
    private readonly List<Transform> _bones = new();
    // Coins of the last level's column not yet stood up again in this one (inactive under the base).
    private readonly List<GameObject> _spare = new();
    // "Coin 0" … "Coin 49": the names of the built coins, made once, not once a level.
    private static readonly string[] CoinNames = MakeCoinNames(64);

    private static string[] MakeCoinNames(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = "Coin " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
    private Action<Operation>? _onCollectable;
    private Action<Operation>? _onMultiplier;
    // The count of shown coins last found: where CurrentlyActive starts looking.
    private int _shown;

    /// <summary>
    /// Number of coins in <see cref="stack"/> whose own active flag is set. The column shows its coins from the
    /// bottom up, so this is found from the last answer by looking at the coins round the top: a few checks a
    /// frame whatever the column's length.
    /// </summary>
    public int CurrentlyActive
    {
        get
        {
            int count = Math.Min(_shown, stack.Count);
            while (count < stack.Count && stack[count].ActiveSelf) count++;
            while (count > 0 && !stack[count - 1].ActiveSelf) count--;
            _shown = count;
            return count;
        }
    }

    /// <summary>The top visible coin, placed where the column's wobble has it now; null when none is visible.</summary>
    public Transform? TopmostCoin
    {
        get
        {
            int active = CurrentlyActive;
            return active == 0 ? null : PosedCoin(active - 1);
        }
    }

    /// <summary>
    /// Whether the current level's column is built. The column is never built in the frame of a level load;
    /// the first time this is asked in a later frame it is built from scratch and the top coin announced.
    /// </summary>
    public bool Initialized
    {
        get
        {
            if (_initialized) return true;
            if (Time.FrameCount <= levelLoadedFrameCount) return false;
            BuildStack();
            RaiseTopmostChanged();
            _initialized = true;
            return true;
        }
    }

    /// <summary>How many falling coins are out of the pool now.</summary>
    public int FallingCoinCount => pool?.LockedCount ?? 0;

    /// <summary>How many falling coin bodies the pool holds in all (out or parked).</summary>
    public int FallingCoinPoolSize => pool is null ? 0 : pool.LockedCount + pool.AvailableCount;

    /// <summary>Adds to the count without any announcement; a sum beyond the 32-bit range stops at its end.</summary>
    public void Add(int amount) => targetCount = Operation.Saturate((long)targetCount + amount);

    /// <summary>
    /// The end of the finish stairs: the count drops to 0 (logging "STACK EMPTY"), every coin is hidden at
    /// once and the shatter burst plays. No event, no falling coins.
    /// </summary>
    public void ShatterRemainingCoins()
    {
        Remove(targetCount);
        for (int i = 0; i < stack.Count; i++) stack[i].SetActive(false);
        PlayParticles();
    }

    /// <summary>The level-load reset: the column is rebuilt in a later frame, the base goes home and every falling coin goes back to its pool.</summary>
    public override void Initialize()
    {
        _initialized = false;
        if (tail is not null) tail.Transform.LocalPosition = Vector3.Zero;
        levelLoadedFrameCount = Time.FrameCount;
        // Every group goes back, also one lying exactly where the base stands now (a run that ended on the
        // spot of its last knock-off): the new level starts with no coins of the old one lying about.
        RecycleFallingCoins(-1f);
    }

    protected override void Awake()
    {
        base.Awake();
        EnsurePool();
        tail?.GameObject.SetActive(true);
        _onCollectable = operation => OnOperationRequested(operation, isMultiplier: false);
        _onMultiplier = operation => OnOperationRequested(operation, isMultiplier: true);
        Collectable.CollectedEvent.Add(_onCollectable);
        Multiplier.CollectedEvent.Add(_onMultiplier);
    }

    protected override void OnDestroy()
    {
        // The stack lives as long as the game's scene; one destroyed early (a test, a scene rebuilt) must
        // not keep answering pick-ups.
        if (_onCollectable is not null) Collectable.CollectedEvent.Remove(_onCollectable);
        if (_onMultiplier is not null) Multiplier.CollectedEvent.Remove(_onMultiplier);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!Initialized) return;
        var states = GameStateManagerBase.Instance;
        if (states is null || states.playerMovementAllowed) CheckObstacles();
        if (currentCoinCount is not null) currentCoinCount.Value = targetCount;
        StepColumn();
        MakeCoinsAhead();
    }

    /// <summary>Keeps the character on the top coin: sideways offsets vanish at once, the height above it decays, and it turns towards the coin's rotation.</summary>
    protected override void LateUpdate()
    {
        if (character is null) return;
        int active = CurrentlyActive;
        if (active == 0) return;
        var top = PosedCoin(active - 1);
        float dt = Time.Delta;
        float v = top.InverseTransformPoint(character.Position).Y;
        character.Position = top.TransformPoint(new Vector3(0f, v - v * (dt * characterVerticalSmoothing), 0f));
        character.Rotation = MathUtil.RotateTowards(character.Rotation, top.Rotation, maxDegreesDelta * dt);
    }

    /// <summary>Authoring view: a magenta marker and a magenta circle of radius 0.5 just above the base (the sensor box is drawn with the other sensors).</summary>
    public void DrawGizmos()
    {
        if (tail is null) return;
        var at = tail.Transform.Position + tail.Transform.Up * 0.01f;
        Gizmo.Color = Color.Magenta;
        Gizmo.DrawSphere(at, 0.03f);
        GizmosUtility.DrawHorizontalCircle(at, 0.5f);
    }

    private void BuildStack()
    {
        var tailAnimator = RequireTail();
        var template = coinTemplate ?? throw new InvalidOperationException($"The coin stack on '{Name}' has no coin template.");
        var scene = GameObject.Scene ?? throw new InvalidOperationException($"The coin stack on '{Name}' is not in a scene.");
        var baseTransform = tailAnimator.Transform;

        stack.Clear();
        // The coins of the last level are kept and stood up again, so a new level's column makes nothing
        // the last one already made: a column grown to hundreds of coins costs its memory once a session.
        _spare.Clear();
        for (int i = baseTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = baseTransform.GetChild(i).GameObject;
            if (!child.IsDestroyed) _spare.Add(child);
        }

        var origin = baseTransform.Position;
        float y = origin.Y;
        if (spawnCount > 0)
        {
            y += interval * 0.5f;
            for (int i = 0; i < spawnCount; i++)
            {
                var coin = PlaceCoin(template, scene, new Vector3(origin.X, y, origin.Z), baseTransform);
                if (coin.Name != CoinName(i)) coin.Name = CoinName(i);
                stack.Add(coin);
                y += interval;
            }
        }
        for (int i = 0; i < _spare.Count; i++) _spare[i].SetActive(false);

        _bones.Clear();
        for (int i = 0; i < stack.Count; i++) _bones.Add(stack[i].Transform);
        tailAnimator.SetBones(_bones);
        _bones.Clear();

        int shown = VisibleFor(initialActiveCount);
        for (int i = 0; i < stack.Count; i++) stack[i].SetActive(i < shown);
        targetCount = initialActiveCount;
        if (currentCoinCount is not null) currentCoinCount.Value = initialActiveCount;
    }

    /// <summary>One step of the visible column towards the count, at most one coin per <see cref="updateInterval"/>.</summary>
    private void StepColumn()
    {
        float now = Time.TimeSinceStart;
        if (now < nextUpdate) return;
        nextUpdate = now + updateInterval;

        int active = CurrentlyActive;
        int wanted = VisibleFor(targetCount);
        if (active < wanted)
        {
            if (active < stack.Count) stack[active].SetActive(true);
            else AddExtraCoin();
        }
        else if (wanted < active)
        {
            stack[active - 1].SetActive(false);
        }
        else
        {
            return;
        }
        RaiseTopmostChanged();
    }

    /// <summary>A coin beyond the built ones: cloned at the top visible coin and appended to the chain, which stands it one coin higher.</summary>
    private void AddExtraCoin()
    {
        var tailAnimator = RequireTail();
        var template = coinTemplate ?? throw new InvalidOperationException($"The coin stack on '{Name}' has no coin template.");
        var baseTransform = tailAnimator.Transform;
        lastBone = TopmostCoin;
        // With no coin built at all (a column authored with no coins) the first one sits where a built one would.
        var at = lastBone is not null ? lastBone.Position : baseTransform.TransformPoint(new Vector3(0f, interval * 0.5f, 0f));
        var coin = PlaceCoin(template, GameObject.Scene!, at, baseTransform);
        stack.Add(coin);
        coin.SetActive(true);
        tailAnimator.AddBone(coin.Transform);
    }

    /// <summary>
    /// Clones up to <see cref="CoinsMadeAheadPerFrame"/> things a frame: first the falling coins the pool keeps
    /// ready, then coins, inactive under the base, while the column's coins and the kept ones
    /// are fewer than it can show; <see cref="PlaceCoin"/> takes them as it takes the last
    /// level's. With the last of them the chain and the column make room for every coin, and the kept coins are
    /// switched on, placed and switched off once, so the lists a shown coin joins (the renderers', the frame's, the
    /// base's list of children to tell of a move) have room for all of them.
    /// </summary>
    private void MakeCoinsAhead()
    {
        int left = CoinsMadeAheadPerFrame;
        left -= EnsurePool()?.MakeAhead(fallingCoinsMadeAhead, left, ObjectPoolsManager.Instance?.Transform) ?? 0;
        if (!_groupsMadeAhead && fallingCoinsMadeAhead > 0)
        {
            _groupsMadeAhead = true;
            for (int i = 0; i < KnockOffGroupsMadeAhead; i++) _spareLists.Push(new List<Rigidbody>(fallingCoinsMadeAhead));
            dictCoinsSpawnPoints.EnsureCapacity(KnockOffGroupsMadeAhead);
            toRemove.EnsureCapacity(KnockOffGroupsMadeAhead);
        }
        if (left <= 0) return;
        int wanted = Math.Max(1, maxVisibleCoins);
        int have = stack.Count + _spare.Count;
        if (have >= wanted || coinTemplate is not { } template || tail is null || GameObject.Scene is not { } scene) return;
        var baseTransform = tail.Transform;
        var at = baseTransform.Position;
        for (int made = 0; made < left && have < wanted; made++, have++)
        {
            var coin = scene.Instantiate(template, at, Quaternion.Identity, baseTransform);
            coin.SetActive(false);
            // Taken from the end: the ones made first are stood up first.
            _spare.Insert(0, coin);
        }
        if (have < wanted) return;
        tail.ReserveBones(wanted);
        stack.EnsureCapacity(wanted);
        for (int i = 0; i < _spare.Count; i++)
        {
            _spare[i].SetActive(true);
            _ = _spare[i].Transform.Position;
        }
        for (int i = 0; i < _spare.Count; i++) _spare[i].SetActive(false);
    }

    /// <summary>
    /// A coin standing at <paramref name="position"/> under <paramref name="parent"/>, upright: one kept from the
    /// last level's column when there is one (placed as a new copy of the template would be), else a new copy.
    /// </summary>
    private GameObject PlaceCoin(GameObject template, Scene scene, Vector3 position, Transform parent)
    {
        if (_spare.Count == 0) return scene.Instantiate(template, position, Quaternion.Identity, parent);
        var coin = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        coin.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        coin.Transform.LocalScale = template.Transform.LocalScale;
        coin.SetActive(template.ActiveSelf);
        return coin;
    }

    /// <summary>
    /// Coin <paramref name="index"/> of the column, placed where the wobble has it now: a column that places its
    /// coins only when they are drawn still gives the rider, the gates and the events a coin where it shows.
    /// </summary>
    private Transform PosedCoin(int index)
    {
        var coin = stack[index].Transform;
        if (tail is { } chain && index < chain.BoneCount && ReferenceEquals(chain.GetBone(index), coin)) chain.PoseBone(index);
        return coin;
    }

    private static string CoinName(int index) => index < CoinNames.Length ? CoinNames[index] : "Coin " + index;

    private void OnOperationRequested(Operation operation, bool isMultiplier)
    {
        int before = targetCount;
        int result = operation.Perform(before);
        if (result < before) Remove(Operation.Saturate((long)before - result));
        else if (result > before) targetCount = result;
        OperationPerformedEvent.Raise(before, targetCount, operation, isMultiplier);
    }

    /// <summary>Takes coins off the count; at 0 or below it logs "STACK EMPTY" and stays at 0.</summary>
    private void Remove(int amount)
    {
        targetCount = Operation.TakeOff(targetCount, amount);
        if (targetCount == 0) Log.Info("<color=magenta>STACK EMPTY</color>");
    }

    /// <summary>How many coins the column shows for a count: the count, up to <see cref="maxVisibleCoins"/>.</summary>
    private int VisibleFor(int count) => Math.Min(count, Math.Max(1, maxVisibleCoins));

    private void RaiseTopmostChanged()
    {
        if (StackTopmostTransformChangedEvent is null) return;
        var top = TopmostCoin;
        if (top is not null) StackTopmostTransformChangedEvent(top);
    }

    private void PlayParticles()
    {
        if (particles is null || tail is null) return;
        ObjectPoolsManager.Instance?.SpawnBurst(particles, tail.Transform.Position, 3f);
    }

    /// <summary>The falling-coin pool, made once the template is known (a stack set up in code after its creation gets it late).</summary>
    private ComponentPool<Rigidbody>? EnsurePool()
    {
        if (pool is null && lostCoinTemplate is not null) pool = new ComponentPool<Rigidbody>(lostCoinTemplate, dontPool: false);
        return pool;
    }

    private WobbleChain RequireTail()
        => tail ?? throw new InvalidOperationException($"The coin stack on '{Name}' has no tail.");
}
