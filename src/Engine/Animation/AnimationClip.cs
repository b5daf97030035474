using System.Numerics;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Keyframed bone rotations and the hips' position over <see cref="length"/> seconds. Rotations are given
/// as Euler angles in degrees relative to each bone's rest pose (see <see cref="HumanSkeleton"/>), the hips
/// position as an offset from rest; values between keys follow a smooth curve. A bone without keys stays
/// at rest.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly KeyframeTrack?[] _rotations = new KeyframeTrack?[HumanBones.Count];
    private KeyframeTrack? _hips;

    /// <summary>Seconds one cycle of the clip lasts.</summary>
    public float length;

    /// <summary>True when the clip repeats: its last key blends on into its first at <see cref="length"/>.</summary>
    public bool isLooping;

    public AnimationClip(string name, float length, bool isLooping)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a length above zero.");
        Name = name;
        this.length = length;
        this.isLooping = isLooping;
    }

    public override bool IsLooping => isLooping;

    public override float GetDuration(Animator animator) => length;

    /// <summary>Sets a key: <paramref name="bone"/> turned by Euler angles in degrees (applied Z, X, then Y) at <paramref name="time"/> seconds.</summary>
    public AnimationClip Rotate(HumanBodyBones bone, float time, float x, float y = 0f, float z = 0f)
        => Rotate(bone, time, MathUtil.Euler(x, y, z));

    /// <summary>Sets a key: <paramref name="bone"/>'s rotation relative to rest at <paramref name="time"/> seconds.</summary>
    public AnimationClip Rotate(HumanBodyBones bone, float time, Quaternion rotation)
    {
        int index = (int)bone;
        if ((uint)index >= (uint)HumanBones.Count) throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone id.");
        time = CheckTime(time);
        var track = _rotations[index] ??= new KeyframeTrack(isRotation: true);
        var q = Quaternion.Normalize(rotation);
        track.Set(time, new Vector4(q.X, q.Y, q.Z, q.W));
        return this;
    }

    /// <summary>Sets a key: the hips moved by <paramref name="offset"/> from rest at <paramref name="time"/> seconds.</summary>
    public AnimationClip MoveHips(float time, Vector3 offset)
    {
        time = CheckTime(time);
        (_hips ??= new KeyframeTrack(isRotation: false)).Set(time, new Vector4(offset, 0f));
        return this;
    }

    public AnimationClip MoveHips(float time, float x, float y, float z) => MoveHips(time, new Vector3(x, y, z));

    /// <summary>True when the clip has keys for <paramref name="bone"/>.</summary>
    public bool Animates(HumanBodyBones bone) => _rotations[(int)bone] is { Count: > 0 };

    /// <summary>Number of keys on <paramref name="bone"/>'s rotation.</summary>
    public int KeyCount(HumanBodyBones bone) => _rotations[(int)bone]?.Count ?? 0;

    /// <summary>The bone's rotation relative to rest at <paramref name="time"/> seconds.</summary>
    public Quaternion SampleRotation(HumanBodyBones bone, float time)
    {
        var track = _rotations[(int)bone];
        if (track is null) return Quaternion.Identity;
        var v = track.Evaluate(time, length, isLooping);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>The hips' offset from rest at <paramref name="time"/> seconds.</summary>
    public Vector3 SampleHips(float time)
    {
        if (_hips is null) return Vector3.Zero;
        var v = _hips.Evaluate(time, length, isLooping);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Writes the whole pose at <paramref name="time"/> seconds; bones without keys come out at rest.</summary>
    public void SampleAt(float time, HumanPose output)
    {
        var rotations = output.Rotations;
        for (int i = 0; i < rotations.Length; i++)
        {
            var track = _rotations[i];
            if (track is null)
            {
                rotations[i] = Quaternion.Identity;
                continue;
            }
            var v = track.Evaluate(time, length, isLooping);
            rotations[i] = new Quaternion(v.X, v.Y, v.Z, v.W);
        }
        output.HipsOffset = SampleHips(time);
    }

    public override void Sample(float normalizedTime, Animator animator, HumanPose output)
        => SampleAt(NormalizedToSeconds(normalizedTime), output);

    private float NormalizedToSeconds(float normalizedTime)
    {
        if (isLooping) return (normalizedTime - MathF.Floor(normalizedTime)) * length;
        return MathUtil.Clamp01(normalizedTime) * length;
    }

    /// <summary>Checks a key time; in a looping clip the end is the same moment as the start.</summary>
    private float CheckTime(float time)
    {
        if (time < 0f || time > length + 1e-5f || float.IsNaN(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip \"{Name}\" keys must lie between 0 and its length {length} s.");
        return isLooping && time >= length - 1e-5f ? 0f : time;
    }
}
