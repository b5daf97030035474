using System.Numerics;

namespace CoinTower.Plugins.Haptics;

/// <summary>
/// The small shake that stands in for a vibration on a screen: each thump of the last pattern played
/// kicks the view down and lets it spring back within about a third of a second, by at most
/// <see cref="MaxOffset"/> world units at full strength. A new pattern replaces the one still shaking.
/// The offset is in the camera's own axes (x right, y up), for the renderer to add to the view.
/// </summary>
public sealed class CameraNudge
{
    /// <summary>Largest offset, in world units, of a thump of strength 1.</summary>
    public const float MaxOffset = 0.035f;

    /// <summary>Seconds after a thump's start when its kick is over.</summary>
    public const float KickLength = 0.35f;

    private const float Frequency = 11f;
    private const float Decay = 0.07f;

    private HapticPattern? _pattern;
    private float _startTime;

    /// <summary>Scales every kick; 0 turns the shake off. Never negative.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private float _scale = 1f;

    /// <summary>Starts shaking for <paramref name="pattern"/> at <paramref name="time"/> seconds.</summary>
    public void Kick(HapticPattern pattern, float time)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (pattern.IsEmpty) return;
        _pattern = pattern;
        _startTime = time;
    }

    /// <summary>Stops any shake.</summary>
    public void Clear() => _pattern = null;

    /// <summary>True while a kick is still moving the view at <paramref name="time"/>.</summary>
    public bool IsActive(float time) => _pattern is not null && time - _startTime < _pattern.Duration + KickLength && time >= _startTime;

    /// <summary>The offset at <paramref name="time"/> seconds (same clock as <see cref="Kick"/>); zero when still.</summary>
    public Vector3 Offset(float time)
    {
        if (_pattern is null || _scale == 0f) return Vector3.Zero;
        float since = time - _startTime;
        if (since < 0f || since >= _pattern.Duration + KickLength) return Vector3.Zero;
        float y = 0f;
        float x = 0f;
        foreach (var pulse in _pattern.Pulses)
        {
            float t = since - pulse.Start;
            if (t < 0f || t >= KickLength) continue;
            float wave = MathF.Sin(2f * MathF.PI * Frequency * t) * MathF.Exp(-t / Decay);
            y -= wave * pulse.Strength;
            // A touch of sideways motion, out of step with the vertical one, so it feels like a knock.
            x += 0.3f * MathF.Sin(2f * MathF.PI * Frequency * 1.5f * t) * MathF.Exp(-t / Decay) * pulse.Strength;
        }
        return new Vector3(x, y, 0f) * (MaxOffset * _scale);
    }
}
