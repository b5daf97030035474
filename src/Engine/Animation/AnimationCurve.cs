namespace CoinTower.Engine.Animation;

/// <summary>
/// A keyed float curve: keys sorted by time, cubic Hermite segments between neighbouring keys shaped by
/// their tangents, and the first or last key's value before the first and after the last key. The game's
/// fades, hops, pulses and flights read their shapes from curves over normalised time 0..1.
/// <para>
/// <see cref="Evaluate"/> allocates nothing. The curve holds only a key array and a count, so cloning a
/// template copies it as a plain record: the clone's curve is its own.
/// </para>
/// </summary>
public sealed class AnimationCurve
{
    private AnimationCurveKey[] _keys;
    private int _count;

    /// <summary>A curve through <paramref name="keys"/> (any order; sorted by time, equal times keep their order).</summary>
    public AnimationCurve(params AnimationCurveKey[] keys)
    {
        _keys = Array.Empty<AnimationCurveKey>();
        SetKeys(keys);
    }

    /// <summary>How many keys the curve has.</summary>
    public int Length => _count;

    public AnimationCurveKey this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_count} keys.");
            return _keys[index];
        }
    }

    /// <summary>A copy of the keys in time order; setting replaces them all (sorted by time).</summary>
    public AnimationCurveKey[] Keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set => SetKeys(value);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1); before and after it the end values hold.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new AnimationCurveKey(t0, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new AnimationCurveKey(t0, v0, slope, slope), new AnimationCurveKey(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with a flat slope (a smooth step).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new AnimationCurveKey(t0, v1));
        return new AnimationCurve(new AnimationCurveKey(t0, v0), new AnimationCurveKey(t1, v1));
    }

    /// <summary><paramref name="value"/> from <paramref name="t0"/> to <paramref name="t1"/> (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => t0 == t1 ? new AnimationCurve(new AnimationCurveKey(t0, value)) : new AnimationCurve(new AnimationCurveKey(t0, value), new AnimationCurveKey(t1, value));

    /// <summary>
    /// The curve's value at <paramref name="time"/>: the Hermite segment around it, the first key's value at
    /// or before the first key (and for NaN), the last key's value at or after the last. 0 for a curve
    /// without keys.
    /// </summary>
    public float Evaluate(float time)
    {
        int count = _count;
        if (count == 0) return 0f;
        var keys = _keys;
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[count - 1].Time) return keys[count - 1].Value;

        // The segment [keys[lo], keys[lo + 1]) with keys[lo].Time <= time < keys[lo + 1].Time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float span = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>
    /// Adds a key and returns its index, or -1 when a key already sits at exactly that time (the curve is
    /// then unchanged).
    /// </summary>
    public int AddKey(AnimationCurveKey key)
    {
        RequireTime(key.Time);
        int index = InsertionIndex(key.Time);
        if (index > 0 && _keys[index - 1].Time == key.Time) return -1;
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        Array.Copy(_keys, index, _keys, index + 1, _count - index);
        _keys[index] = key;
        _count++;
        return index;
    }

    /// <summary>
    /// Adds a key at (<paramref name="time"/>, <paramref name="value"/>) with smooth tangents: the slope
    /// between its neighbours (or towards its one neighbour at an end; flat when it is alone). The
    /// neighbours keep their tangents. Returns the index, or -1 when a key already sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new AnimationCurveKey(time, value));
        if (index < 0) return -1;
        float slope = 0f;
        if (index > 0 && index < _count - 1) slope = Slope(_keys[index - 1], _keys[index + 1]);
        else if (index > 0) slope = Slope(_keys[index - 1], _keys[index]);
        else if (_count > 1) slope = Slope(_keys[index], _keys[index + 1]);
        _keys[index] = new AnimationCurveKey(time, value, slope, slope);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; the keys are re-sorted if its time moved past a neighbour. Returns its new index.</summary>
    public int MoveKey(int index, AnimationCurveKey key)
    {
        RequireTime(key.Time);
        RemoveKey(index);
        int at = InsertionIndex(key.Time);
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        Array.Copy(_keys, at, _keys, at + 1, _count - at);
        _keys[at] = key;
        _count++;
        return at;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_count} keys.");
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
        _keys[_count] = default;
    }

    private void SetKeys(AnimationCurveKey[]? keys)
    {
        keys ??= Array.Empty<AnimationCurveKey>();
        var copy = keys.Length == 0 ? Array.Empty<AnimationCurveKey>() : (AnimationCurveKey[])keys.Clone();
        foreach (var key in copy) RequireTime(key.Time);
        // A stable insertion sort: authored keys are nearly always in order already.
        for (int i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].Time > key.Time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        _keys = copy;
        _count = copy.Length;
    }

    /// <summary>Where a key at <paramref name="time"/> goes: after every key at or before that time.</summary>
    private int InsertionIndex(float time)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static void RequireTime(float time)
    {
        if (float.IsNaN(time)) throw new ArgumentException("A curve key's time must be a number, not NaN.", nameof(time));
    }

    private static float Slope(in AnimationCurveKey a, in AnimationCurveKey b) => (b.Value - a.Value) / (b.Time - a.Time);
}
