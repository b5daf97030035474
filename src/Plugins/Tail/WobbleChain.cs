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
/// set; each tick costs one pass over the chain and allocates nothing.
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

    private Transform[] _bones = new Transform[16];
    private Vector3[] _rest = new Vector3[16];
    private Vector2[] _offsets = new Vector2[16];
    private int _count;

    private Vector2 _lean;
    private Vector2 _leanVelocity;
    private Vector3 _lastBasePosition;
    private bool _hasLastBase;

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

    /// <summary>Adds a bone at the top; it rests one segment above the current top.</summary>
    public void AddBone(Transform bone)
    {
        Vector3 rest;
        if (_count >= 2) rest = _rest[_count - 1] * 2f - _rest[_count - 2];
        else if (_count == 1) rest = _rest[0] * 3f; // the first coin sits half a segment up
        else rest = RestOf(bone);
        AppendBone(bone, rest);
        _offsets[_count - 1] = _count >= 2 ? _offsets[_count - 2] : Vector2.Zero;
    }

    public void ClearBones() => _count = 0;

    /// <summary>Stands the column upright and forgets the base's motion.</summary>
    public void SnapUpright()
    {
        _lean = Vector2.Zero;
        _leanVelocity = Vector2.Zero;
        Array.Clear(_offsets, 0, _count);
        _hasLastBase = false;
        if (IsAttached) Place();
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

        Place(dt);
    }

    private void Place(float dt = 0f)
    {
        float height = 0f;
        for (int i = 0; i < _count; i++)
        {
            if (!_bones[i].GameObject.ActiveSelf) continue;
            height = MathF.Max(height, _rest[i].Y);
        }
        if (height <= 1e-4f) height = 1e-4f;

        var self = Transform;
        for (int i = 0; i < _count; i++)
        {
            var bone = _bones[i];
            if (bone.IsDestroyed) continue;
            var rest = _rest[i];
            float h = MathF.Max(0f, rest.Y) / height;
            // A beam bent by its lean: the offset grows with the square of the height, the slope with the height.
            var wanted = _lean * (height * h * h);
            float lag = FollowLag * h;
            var offset = dt > 0f && lag > 1e-5f
                ? _offsets[i] + (wanted - _offsets[i]) * (1f - MathF.Exp(-dt / lag))
                : wanted;
            _offsets[i] = offset;

            var slope = _lean * (2f * h);
            var tilt = MathUtil.FromToRotation(Vector3.UnitY, new Vector3(slope.X, 1f, slope.Y));
            var local = new Vector3(rest.X + offset.X, rest.Y, rest.Z + offset.Y);
            if (bone.Parent == self) bone.SetLocalPositionAndRotation(local, tilt);
            else bone.SetPositionAndRotation(self.TransformPoint(local), self.Rotation * tilt);
        }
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
            Array.Resize(ref _offsets, size);
        }
        _bones[_count] = bone;
        _rest[_count] = rest;
        _offsets[_count] = Vector2.Zero;
        _count++;
    }
}
