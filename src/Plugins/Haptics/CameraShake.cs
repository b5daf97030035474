using System.Numerics;

namespace CoinTower.Plugins.Haptics;

/// <summary>
/// The short shake of a hit that lands (a knock-off, a fall): at most <see cref="Length"/> seconds of a
/// fast, fading jitter of the view, by at most <see cref="MaxOffset"/> world units at strength 1, in the
/// camera's own axes (x right, y up). A new kick replaces the one still shaking; <see cref="Scale"/> 0
/// (reduced motion) keeps the view still. Allocates nothing.
/// </summary>
public sealed class CameraShake
{
    /// <summary>Seconds a kick moves the view.</summary>
    public const float Length = 0.12f;

    /// <summary>Largest offset, in world units, of a kick of strength 1.</summary>
    public const float MaxOffset = 0.09f;

    private const float Frequency = 28f;

    private float _startTime = float.NegativeInfinity;
    private float _strength;
    private float _scale = 1f;

    /// <summary>Scales every kick; 0 turns the shake off. Never negative.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Starts a shake of <paramref name="strength"/> (clamped to 0..1) at <paramref name="time"/> seconds.</summary>
    public void Kick(float strength, float time)
    {
        _strength = Math.Clamp(strength, 0f, 1f);
        _startTime = time;
    }

    /// <summary>True while a kick moves the view at <paramref name="time"/> (never with <see cref="Scale"/> 0).</summary>
    public bool IsActive(float time) => _scale > 0f && _strength > 0f && time >= _startTime && time - _startTime < Length;

    /// <summary>The offset at <paramref name="time"/> seconds (same clock as <see cref="Kick"/>); zero when still.</summary>
    public Vector3 Offset(float time)
    {
        if (!IsActive(time)) return Vector3.Zero;
        float t = time - _startTime;
        float fade = 1f - t / Length;
        float phase = 2f * MathF.PI * Frequency * t;
        return new Vector3(MathF.Sin(phase * 1.3f + 1f), MathF.Sin(phase), 0f) * (MaxOffset * _strength * _scale * fade);
    }
}
