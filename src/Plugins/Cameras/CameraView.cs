using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Plugins.Cameras;

/// <summary>
/// A camera placement that the <see cref="CameraDirector"/> on the main camera can show. While it is enabled
/// and its object active it is a candidate; the director shows the candidate with the highest
/// <see cref="Priority"/>, and among equals the one enabled last, so switching a camera's object on is
/// enough to cut (or blend) to it. Each frame it is live it computes a <see cref="CameraState"/>: its
/// <see cref="OrbitFollow"/> body (on the same object) places it relative to <see cref="Follow"/>,
/// then, with an <see cref="ObstacleMask"/>, it is pulled in towards the look-at target in front of any collider on
/// those layers that stands between them (so it is never inside one either), and it turns to look at
/// <see cref="LookAt"/> plus <see cref="LookAtOffset"/> (without a look-at target it keeps its own rotation). It
/// writes the result to its own transform, so the rig can be seen and read.
/// </summary>
public sealed class CameraView : Behaviour
{
    private static long _enableCounter;

    [Authored] private int _priority = 10;
    [Authored] private Transform? _follow;
    [Authored] private Transform? _lookAt;
    [Authored] private Vector3 _lookAtOffset;
    [Authored] private float _aimDamping;
    [Authored] private float _fieldOfView = 60f;
    [Authored] private float _blendIn = -1f;
    [Authored] private int _obstacleMask;
    [Authored] private float _obstaclePadding = 0.3f;
    [Authored] private float _obstacleProbeHeight = 1f;

    private readonly Engine.Physics.Collider[] _overlaps = new Engine.Physics.Collider[1];
    private ComponentRegistry<CameraView>? _registry;
    private OrbitFollow? _body;
    private CameraState _state;

    /// <summary>Higher shows first among the enabled camera views.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    /// <summary>The object the body places the camera relative to; without one the camera stays where it is.</summary>
    public Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    /// <summary>The object the camera turns to face; without one it keeps its own rotation.</summary>
    public Transform? LookAt
    {
        get => _lookAt;
        set => _lookAt = value;
    }

    /// <summary>World-space offset from <see cref="LookAt"/>'s position to the point looked at (the chest rather than the feet).</summary>
    public Vector3 LookAtOffset
    {
        get => _lookAtOffset;
        set => _lookAtOffset = value;
    }

    /// <summary>Seconds to turn 99 % of the way towards the look-at point; 0 turns at once.</summary>
    public float AimDamping
    {
        get => _aimDamping;
        set => _aimDamping = MathF.Max(0f, value);
    }

    /// <summary>Vertical field of view in degrees that the main camera takes while this camera is shown (kept within 1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>
    /// Seconds the director takes to blend to this camera when it becomes the one shown: 0 cuts, a negative value
    /// uses the director's <see cref="CameraDirector.DefaultBlend"/>.
    /// </summary>
    public float BlendIn
    {
        get => _blendIn;
        set => _blendIn = value;
    }

    /// <summary>
    /// Layers (a bit per layer) of the colliders that may not come between the camera and its look-at target; 0 (the
    /// default) lets the camera go anywhere. Triggers are never obstacles.
    /// </summary>
    public int ObstacleMask
    {
        get => _obstacleMask;
        set => _obstacleMask = value;
    }

    /// <summary>Metres the camera keeps from any obstacle: in front of one on the line to its target, and clear of one beside it.</summary>
    public float ObstaclePadding
    {
        get => _obstaclePadding;
        set => _obstaclePadding = MathF.Max(0f, value);
    }

    /// <summary>Metres above the look-at target's origin (a runner's feet) from which the line to the camera is kept clear.</summary>
    public float ObstacleProbeHeight
    {
        get => _obstacleProbeHeight;
        set => _obstacleProbeHeight = value;
    }

    /// <summary>The body on this object, if any.</summary>
    public OrbitFollow? Body => _body is { IsDestroyed: false } ? _body : _body = GetComponent<OrbitFollow>();

    /// <summary>The placement of the last <see cref="UpdateState"/> (or the transform's, before the first).</summary>
    public CameraState State => _state;

    /// <summary>Order of the last enable among all camera views of the session; later is larger.</summary>
    public long EnableOrder { get; private set; }

    /// <summary>
    /// Computes this frame's placement, <paramref name="deltaTime"/> seconds after the last one, and writes it
    /// to the transform. With <paramref name="snap"/> every damping is skipped (the camera is going live).
    /// </summary>
    public CameraState UpdateState(float deltaTime, bool snap)
    {
        var transform = Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;

        var body = Body;
        if (_follow is not null && !_follow.IsDestroyed && body is { IsActiveAndEnabled: true })
            position = body.Place(_follow, position, deltaTime, snap);

        position = KeepClear(position);

        if (_lookAt is not null && !_lookAt.IsDestroyed)
        {
            var direction = _lookAt.Position + _lookAtOffset - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var aim = MathUtil.LookRotation(direction, Vector3.UnitY);
                if (snap || _aimDamping <= 0f) rotation = aim;
                else
                {
                    float t = Damper.Damp(1f, _aimDamping, deltaTime);
                    rotation = Quaternion.Normalize(Quaternion.Slerp(rotation, aim, t));
                }
            }
        }

        transform.SetPositionAndRotation(position, rotation);
        _state = new CameraState(position, rotation, _fieldOfView);
        return _state;
    }

    /// <summary>
    /// <paramref name="position"/> moved in along the line from the probe point above the look-at target, to just in
    /// front of the first collider on <see cref="ObstacleMask"/>'s layers on that line; the position itself when the
    /// line is clear, the mask is empty or there is no look-at target. The director keeps a blend towards this
    /// camera clear with it too.
    /// </summary>
    public Vector3 KeepClear(Vector3 position)
    {
        // Keeping clear only shapes the picture: with nothing drawn (a headless run) the camera takes its place as it is.
        if (_obstacleMask == 0 || _lookAt is null || _lookAt.IsDestroyed || GameObject.Scene is not { IsDrawn: true, Physics: { } physics })
            return position;
        var probe = _lookAt.Position + new Vector3(0f, _obstacleProbeHeight, 0f);
        var line = position - probe;
        float length = line.Length();
        if (!(length > 1e-4f)) return position;
        var direction = line / length;
        // The padding past the camera's place, so a camera just in front of a wall is kept off its face too.
        float reach = length;
        if (physics.Raycast(probe, direction, out var hit, length + _obstaclePadding, _obstacleMask, Engine.Physics.QueryTriggers.Ignore))
            reach = MathF.Max(0f, MathF.Min(length, hit.Distance - _obstaclePadding));
        // Off the line, a corner can still come within the padding (and cut into the near plane): step in until
        // a ball of the padding round the camera is clear.
        float step = MathF.Max(0.05f, _obstaclePadding * 0.5f);
        while (reach > 0f && _obstaclePadding > 0f
            && physics.OverlapSphere(probe + direction * reach, _obstaclePadding, _overlaps, _obstacleMask, Engine.Physics.QueryTriggers.Ignore) > 0)
            reach = MathF.Max(0f, reach - step);
        return probe + direction * reach;
    }

    protected override void Awake()
    {
        _state = new CameraState(Transform.Position, Transform.Rotation, _fieldOfView);
    }

    protected override void OnEnable()
    {
        EnableOrder = ++_enableCounter;
        var scene = GameObject.Scene;
        if (scene is null) return;
        _registry = scene.Registry<CameraView>();
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    [ResetOnNewSession]
    private static void ResetStatics() => _enableCounter = 0;
}
