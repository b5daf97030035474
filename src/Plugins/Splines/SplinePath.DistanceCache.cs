using System.Numerics;

namespace CoinTower.Plugins.Splines;

public abstract partial class SplinePath
{
    // Five-point Gauss-Legendre nodes and weights on [0, 1]: exact for polynomials up to degree 9, so the
    // arc length of one cache step (a smooth, nearly polynomial speed) is right to well below a micrometre.
    private const float GaussNode0 = 0.04691007703f, GaussNode1 = 0.23076534495f, GaussNode3 = 0.76923465505f, GaussNode4 = 0.95308992297f;
    private const float GaussWeight0 = 0.11846344252f, GaussWeight1 = 0.23931433525f, GaussWeight2 = 0.28444444444f;

    // Sample k sits at path unit k / resolution; step k runs from sample k to sample k + 1. _distances[k] is
    // the arc length from the start to sample k. _startSpeeds[k] and _endSpeeds[k] are the world length of
    // the tangent (world units per path unit) at the two ends of step k. They differ across a waypoint:
    // the curve turns smoothly there, but its speed per path unit jumps when the neighbouring segments
    // differ in length.
    private float[] _distances = Array.Empty<float>();
    private float[] _startSpeeds = Array.Empty<float>();
    private float[] _endSpeeds = Array.Empty<float>();
    private int _steps;
    private int _cachedResolution;
    private int _cachedCount = -1;
    private float _length;
    private bool _cacheValid;
    private object? _cachedStore;
    private int _cachedTransformVersion = -1;
    private Matrix4x4 _cachedLinear;

    /// <summary>Forgets the cached distances; the next distance query rebuilds them from the current waypoints.</summary>
    public void InvalidateDistanceCache() => _cacheValid = false;

    /// <summary>Resolution the distance cache uses: <see cref="resolution"/>, at least 1.</summary>
    public int EffectiveResolution => resolution < 1 ? 1 : resolution;

    /// <summary>Number of cached samples: (waypoints − 1) × resolution + 1, or 1 for fewer than 2 waypoints.</summary>
    public int DistanceCacheSampleCount
    {
        get
        {
            EnsureDistanceCache();
            return _steps + 1;
        }
    }

    /// <summary>Arc length in world units from the start to <paramref name="pathUnits"/> (clamped to the path).</summary>
    public float PathUnitsToDistance(float pathUnits)
    {
        EnsureDistanceCache();
        if (_steps == 0 || !(pathUnits > 0f)) return 0f;
        float x = pathUnits * _cachedResolution;
        if (x >= _steps) return _length;
        int k = (int)x;
        int segment = k / _cachedResolution;
        float delta = 1f / _cachedResolution;
        float u0 = (k - segment * _cachedResolution) * delta;
        float u = pathUnits - segment;
        // The exact arc length over the part of the step, so the answer does not depend on the resolution.
        return _distances[k] + Math.Clamp(ArcLength(GetSegment(segment), u0, u), 0f, _distances[k + 1] - _distances[k]);
    }

    /// <summary>Position in path units at <paramref name="distance"/> world units of arc length (clamped to the path).</summary>
    public float DistanceToPathUnits(float distance)
    {
        EnsureDistanceCache();
        if (_steps == 0 || !(distance > 0f)) return 0f;
        if (distance >= _length) return MaxPos;

        // Last sample at or before the distance.
        int lo = 0, hi = _steps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        int k = lo;
        float h = _distances[k + 1] - _distances[k];
        float delta = 1f / _cachedResolution;
        if (h <= 1e-7f) return k * delta;

        // First guess: cubic Hermite of the parameter over the step (its slopes are 1 / speed), kept monotone.
        float sigma = (distance - _distances[k]) / h;
        float m0 = Slope(h, delta, _startSpeeds[k]);
        float m1 = Slope(h, delta, _endSpeeds[k]);
        float s2 = sigma * sigma;
        float s3 = s2 * sigma;
        float tau = (s3 - 2f * s2 + sigma) * m0 + (-2f * s3 + 3f * s2) + (s3 - s2) * m1;
        tau = Math.Clamp(tau, 0f, 1f);

        // One Newton step on the exact arc length: right to a fraction of a millimetre even at a low resolution.
        int segment = k / _cachedResolution;
        float u0 = (k - segment * _cachedResolution) * delta;
        var piece = GetSegment(segment);
        float target = distance - _distances[k];
        float du = tau * delta;
        float arc = ArcLength(piece, u0, u0 + du);
        float speed = WorldSpeed(piece, u0 + du);
        if (speed > 1e-6f) du = Math.Clamp(du - (arc - target) / speed, 0f, delta);
        return segment + u0 + du;
    }

    private static float Slope(float h, float delta, float speed)
    {
        if (speed < 1e-6f) return 3f;
        float m = h / (delta * speed);
        return m > 3f ? 3f : m;
    }

    private void EnsureDistanceCache()
    {
        int count = WaypointCount;
        int r = EffectiveResolution;
        var store = WaypointStore;
        if (_cacheValid && count == _cachedCount && r == _cachedResolution && ReferenceEquals(store, _cachedStore) && LinearUnchanged()) return;
        RebuildDistanceCache(count, r, store);
    }

    /// <summary>
    /// True when the object's world rotation and scale are those the cache was built with; a move alone
    /// keeps every distance.
    /// </summary>
    private bool LinearUnchanged()
    {
        var transform = Transform;
        if (transform.Version == _cachedTransformVersion) return true;
        _cachedTransformVersion = transform.Version;
        var linear = Linear(transform.LocalToWorld);
        return linear.Equals(_cachedLinear);
    }

    private static Matrix4x4 Linear(Matrix4x4 m)
    {
        m.M41 = 0f;
        m.M42 = 0f;
        m.M43 = 0f;
        return m;
    }

    private void RebuildDistanceCache(int count, int r, object? store)
    {
        var transform = Transform;
        _cachedTransformVersion = transform.Version;
        _cachedLinear = Linear(transform.LocalToWorld);
        _cachedCount = count;
        _cachedResolution = r;
        _cachedStore = store;
        _cacheValid = true;

        _steps = count >= 2 ? (count - 1) * r : 0;
        if (_distances.Length < _steps + 1)
        {
            _distances = new float[_steps + 1];
            _startSpeeds = new float[_steps];
            _endSpeeds = new float[_steps];
        }
        _distances[0] = 0f;
        if (_steps == 0)
        {
            _length = 0f;
            return;
        }

        // Accumulate in double: a 300 m track of thousands of steps keeps its last centimetre.
        double total = 0d;
        float delta = 1f / r;
        for (int segment = 0; segment < count - 1; segment++)
        {
            var piece = GetSegment(segment);
            for (int j = 0; j < r; j++)
            {
                int k = segment * r + j;
                float u0 = j * delta;
                _startSpeeds[k] = WorldSpeed(piece, u0);
                _endSpeeds[k] = WorldSpeed(piece, j == r - 1 ? 1f : u0 + delta);
                total += ArcLength(piece, u0, u0 + delta);
                _distances[k + 1] = (float)total;
            }
        }
        _length = (float)total;
    }

    private float WorldSpeed(in CubicSegment piece, float u) => Vector3.TransformNormal(piece.Derivative(u), _cachedLinear).Length();

    private float ArcLength(in CubicSegment piece, float u0, float u1)
    {
        float span = u1 - u0;
        if (span <= 0f) return 0f;
        float sum = GaussWeight0 * (WorldSpeed(piece, u0 + span * GaussNode0) + WorldSpeed(piece, u0 + span * GaussNode4))
            + GaussWeight1 * (WorldSpeed(piece, u0 + span * GaussNode1) + WorldSpeed(piece, u0 + span * GaussNode3))
            + GaussWeight2 * WorldSpeed(piece, u0 + span * 0.5f);
        return sum * span;
    }
}
