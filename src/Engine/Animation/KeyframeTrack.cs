using System.Numerics;

namespace CoinTower.Engine.Animation;

/// <summary>
/// Keys of one animated value (a rotation as a quaternion, or a position in X, Y, Z) at increasing times,
/// read back with a smooth cubic through the keys. A looping track wraps: after the last key it runs on to
/// the first key again at the clip's length, and the slopes at the ends see the keys across the seam.
/// </summary>
internal sealed class KeyframeTrack
{
    private readonly List<float> _times = new();
    private readonly List<Vector4> _values = new();
    private readonly bool _isRotation;

    public KeyframeTrack(bool isRotation) => _isRotation = isRotation;

    public int Count => _times.Count;

    public float TimeAt(int index) => _times[index];

    public Vector4 ValueAt(int index) => _values[index];

    /// <summary>Adds or replaces the key at <paramref name="time"/>, keeping the keys in time order.</summary>
    public void Set(float time, Vector4 value)
    {
        int index = 0;
        while (index < _times.Count && _times[index] < time - 1e-6f) index++;
        if (_isRotation)
        {
            // Keep neighbouring keys on the same side of the quaternion sphere so blends take the short way.
            var reference = index > 0 ? _values[index - 1] : index < _values.Count ? _values[index] : value;
            if (Vector4.Dot(reference, value) < 0f) value = -value;
        }
        if (index < _times.Count && MathF.Abs(_times[index] - time) <= 1e-6f)
        {
            _values[index] = value;
            return;
        }
        _times.Insert(index, time);
        _values.Insert(index, value);
    }

    /// <summary>The value at <paramref name="time"/> seconds into a clip of <paramref name="length"/> seconds.</summary>
    public Vector4 Evaluate(float time, float length, bool loop)
    {
        int count = _times.Count;
        if (count == 0) return _isRotation ? new Vector4(0f, 0f, 0f, 1f) : Vector4.Zero;
        if (count == 1) return _values[0];
        loop &= length > 0f;
        if (loop) time = MathUtil.Repeat(time, length);

        // The segment starts at key i, the last key at or before the time; in a loop the time before the
        // first key belongs to the segment from the last key across the seam.
        int last = count - 1;
        int i;
        float keyTime;
        if (time < _times[0])
        {
            if (!loop) return _values[0];
            i = last;
            keyTime = _times[last] - length;
        }
        else
        {
            i = 0;
            while (i < last && _times[i + 1] <= time) i++;
            if (i == last && !loop) return _values[last];
            keyTime = _times[i];
        }

        var p0 = _values[i];
        var p1 = Neighbour(i, 1, loop, length, out float d1);
        var pm = Neighbour(i, -1, loop, length, out float dm);
        var p2 = Neighbour(i, 2, loop, length, out float d2);
        if (d1 <= 1e-6f) return p1;
        if (_isRotation)
        {
            if (Vector4.Dot(p0, p1) < 0f) p1 = -p1;
            if (Vector4.Dot(p0, pm) < 0f) pm = -pm;
            if (Vector4.Dot(p1, p2) < 0f) p2 = -p2;
        }

        // Cubic Hermite with slopes from the neighbours on both sides (finite differences over uneven
        // spacing); at the ends of a clip that does not loop the slope is one-sided.
        var m0 = (p1 - pm) / MathF.Max(d1 - dm, 1e-6f);
        var m1 = (p2 - p0) / MathF.Max(d2, 1e-6f);
        float s = Math.Clamp((time - keyTime) / d1, 0f, 1f);
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        var result = h00 * p0 + h10 * d1 * m0 + h01 * p1 + h11 * d1 * m1;
        return _isRotation ? Vector4.Normalize(result) : result;
    }

    /// <summary>Key i + offset, wrapping in a loop and clamping otherwise; its time relative to key i.</summary>
    private Vector4 Neighbour(int i, int offset, bool loop, float length, out float relativeTime)
    {
        int count = _times.Count;
        int j = i + offset;
        float shift = 0f;
        if (loop)
        {
            while (j >= count) { j -= count; shift += length; }
            while (j < 0) { j += count; shift -= length; }
        }
        else
        {
            j = Math.Clamp(j, 0, count - 1);
        }
        relativeTime = _times[j] + shift - _times[i];
        return _values[j];
    }
}
