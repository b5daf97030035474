using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Plugins.Tail;

/// <summary>
/// Makes an ordered chain of bones (the coins of the column) wobble on this object, which is the chain's
/// base. The column leans as one piece against the base's motion (a damped spring on the lean, so it sways
/// back when the runner moves or steers and rings out when it stops), bent along its height so the top
/// swings most, and every bone follows the bone below it with a short lag, so a ripple runs up the column.
/// The lean is capped by <see cref="MaxBend"/>, so a column of hundreds of coins still reads as one column.
/// Bones are placed in this object's local space relative to their rest places, captured when the chain is
/// set. The lag is kept at <see cref="LagPoints"/> + 1 points up the column's height and read in between, so
/// a tick costs the same for ten bones or five hundred and allocates nothing; placing the bones is a separate
/// pass (<see cref="PoseBones"/>), run by the tick itself unless <see cref="PoseOnDemand"/> is set.
/// Bones are expected to be shown from the bottom up, as a column's coins are: the column's height is the
/// rest height of the highest shown bone.
/// </summary>
public sealed class WobbleChain : Behaviour
{
    /// <summary>Spring constant of the lean, in 1/s²: higher swings back faster.</summary>
    public float Stiffness = 60f;

    /// <summary>Damping of the lean, in 1/s: low values ring longer.</summary>
    public float Damping = 7f;

    /// <summary>Largest lean of the column, in degrees from upright.</summary>
    public float MaxBend = 18f;

    /// <summary>Lean (as tangent of the angle) per metre per second of base speed.</summary>
    public float Drag = 0.035f;

    /// <summary>Seconds the top bone lags the bone below it; bones lower down lag proportionally less.</summary>
    public float FollowLag = 0.06f;

    /// <summary>A base jump longer than this in one frame is a teleport (a level load): the column snaps upright.</summary>
    public float TeleportDistance = 3f;

    /// <summary>
    /// When set, the tick only steps the wobble and the bones are placed when somebody asks
    /// (<see cref="PoseBones"/>, <see cref="PoseBone"/>): a column whose coins are drawn by
    /// <see cref="ChainBoneRenderer"/> is placed once a drawn frame, and a frame nobody draws places no coin.
    /// </summary>
    public bool PoseOnDemand;

    /// <summary>Points up the column's height (besides the base) at which the follow lag is kept.</summary>
    public const int LagPoints = 16;

    private Transform[] _bones = new Transform[16];
    private Vector3[] _rest = new Vector3[16];
    private int _count;

    private Vector2 _lean;
    private Vector2 _leanVelocity;
    private Vector3 _lastBasePosition;
    private bool _hasLastBase;

    // Lean × height as seen with the lag of the share k / LagPoints of the column's height: a bone at share h is
    // offset by h² times the value read between the two points around it.
    private readonly Vector2[] _lagged = new Vector2[LagPoints + 1];
    private float _height = 1e-4f;
    private int _top = -1;
    // Bumped whenever the wobble's state changes; the bones were all placed at _posedState.
    private int _state;
    private int _posedState = -1;

    public int BoneCount => _count;

    public Transform GetBone(int index) => (uint)index < (uint)_count ? _bones[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Current lean of the column (tangent of the angle, in this object's X and Z).</summary>
    public Vector2 Lean => _lean;

    /// <summary>Replaces the chain; each bone's current local place becomes its rest place.</summary>
    public void SetBones(IReadOnlyList<Transform> bones)
    {
        _count = 0;
        for (int i = 0; i < bones.Count; i++) AppendBone(bones[i], RestOf(bones[i]));
        SnapUpright();
    }

    /// <summary>Makes room for <paramref name="count"/> bones, so adding bones up to that many allocates nothing.</summary>
    public void ReserveBones(int count)
    {
        if (count <= _bones.Length) return;
        int size = _bones.Length;
        while (size < count) size *= 2;
        Array.Resize(ref _bones, size);
        Array.Resize(ref _rest, size);
    }

    /// <summary>Adds a bone at the top; it rests one segment above the current top.</summary>
    public void AddBone(Transform bone)
    {
        Vector3 rest;
        if (_count >= 2) rest = _rest[_count - 1] * 2f - _rest[_count - 2];
        else if (_count == 1) rest = _rest[0] * 3f; // the first coin sits half a segment up
        else rest = RestOf(bone);
        AppendBone(bone, rest);
    }

    public void ClearBones()
    {
        _count = 0;
        _top = -1;
        _state++;
    }

    /// <summary>Stands the column upright and forgets the base's motion.</summary>
    public void SnapUpright()
    {
        _lean = Vector2.Zero;
        _leanVelocity = Vector2.Zero;
        Array.Clear(_lagged);
        _hasLastBase = false;
        if (IsAttached) Step(0f);
    }

    public override int AnimationOrder => 200;

    protected override void Animate()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _count == 0) return;

        var basePosition = Transform.Position;
        var baseVelocity = Vector3.Zero;
        if (_hasLastBase)
        {
            var moved = basePosition - _lastBasePosition;
            if (moved.LengthSquared() > TeleportDistance * TeleportDistance) SnapUpright();
            else baseVelocity = Transform.InverseTransformDirection(moved / dt);
        }
        _lastBasePosition = basePosition;
        _hasLastBase = true;

        // The lean chases a target set by the base's speed: it leans back while moving and springs upright,
        // overshooting a little, once the motion stops.
        var target = new Vector2(-baseVelocity.X, -baseVelocity.Z) * Drag;
        var acceleration = (target - _lean) * Stiffness - _leanVelocity * Damping;
        _leanVelocity += acceleration * dt;
        _lean += _leanVelocity * dt;
        float maxLean = MathF.Tan(Math.Clamp(MaxBend, 0f, 80f) * MathUtil.Deg2Rad);
        float length = _lean.Length();
        if (length > maxLean)
        {
            _lean *= maxLean / length;
            // Stop pushing into the limit so the column does not stick to it.
            var outward = _lean / MathF.Max(length, 1e-6f);
            float into = Vector2.Dot(_leanVelocity, outward);
            if (into > 0f) _leanVelocity -= outward * into;
        }

        Step(dt);
    }

    /// <summary>
    /// Places every shown bone where the wobble's last step puts it (hidden bones keep their places until
    /// shown); does nothing when they were placed since that step, so many callers in a frame cost one pass.
    /// </summary>
    public void PoseBones()
    {
        if (_posedState == _state) return;
        _posedState = _state;
        for (int i = 0; i < _count; i++)
        {
            if (_bones[i].GameObject.ActiveSelf) Pose(i);
        }
    }

    /// <summary>Places bone <paramref name="index"/> (shown or not) where the wobble's last step puts it: one bone, whatever the chain's length.</summary>
    public void PoseBone(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Pose(index);
    }

    /// <summary>The column's height from its highest shown bone, then the lag points one step of <paramref name="dt"/> seconds on (0: no lag, every point at its target); then the bones, unless they wait to be asked for.</summary>
    private void Step(float dt)
    {
        _height = MathF.Max(1e-4f, TopRestHeight());
        var target = _lean * _height;
        for (int k = 0; k <= LagPoints; k++)
        {
            float lag = FollowLag * k / LagPoints;
            _lagged[k] = dt > 0f && lag > 1e-5f
                ? _lagged[k] + (target - _lagged[k]) * (1f - MathF.Exp(-dt / lag))
                : target;
        }
        _state++;
        if (!PoseOnDemand) PoseBones();
    }

    /// <summary>Rest height of the highest shown bone (0 with none shown), found from the last one: bones go on and off at the column's top.</summary>
    private float TopRestHeight()
    {
        int top = Math.Min(_top, _count - 1);
        while (top + 1 < _count && _bones[top + 1].GameObject.ActiveSelf) top++;
        while (top >= 0 && !_bones[top].GameObject.ActiveSelf) top--;
        _top = top;
        return top >= 0 ? MathF.Max(0f, _rest[top].Y) : 0f;
    }

    private void Pose(int index)
    {
        var bone = _bones[index];
        if (bone.IsDestroyed) return;
        var rest = _rest[index];
        float h = MathF.Max(0f, rest.Y) / _height;
        // A beam bent by its lean: the offset grows with the square of the height, the slope with the height;
        // higher bones follow it later.
        float at = MathF.Min(h, 1f) * LagPoints;
        int k = Math.Min((int)at, LagPoints - 1);
        var lagged = Vector2.Lerp(_lagged[k], _lagged[k + 1], at - k);
        var offset = lagged * (h * h);

        var slope = _lean * (2f * h);
        var tilt = MathUtil.FromToRotation(Vector3.UnitY, new Vector3(slope.X, 1f, slope.Y));
        var local = new Vector3(rest.X + offset.X, rest.Y, rest.Z + offset.Y);
        var self = Transform;
        if (bone.Parent == self) bone.SetLocalPositionAndRotation(local, tilt);
        else bone.SetPositionAndRotation(self.TransformPoint(local), self.Rotation * tilt);
    }

    private Vector3 RestOf(Transform bone)
        => bone.Parent == Transform ? bone.LocalPosition : Transform.InverseTransformPoint(bone.Position);

    private void AppendBone(Transform bone, Vector3 rest)
    {
        if (_count == _bones.Length)
        {
            int size = _bones.Length * 2;
            Array.Resize(ref _bones, size);
            Array.Resize(ref _rest, size);
        }
        _bones[_count] = bone;
        _rest[_count] = rest;
        _count++;
        _state++;
    }
}
