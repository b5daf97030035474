namespace CoinTower.Plugins.Cameras;

/// <summary>
/// A value that scripts (or a player) turn, such as the horizontal angle of an orbit, in degrees. It stays
/// within <see cref="MinValue"/>..<see cref="MaxValue"/>: wrapped round when <see cref="Wrap"/> is on (an
/// angle that passes 180 comes back at −180), clamped otherwise. A plain record, copied with its owner.
/// </summary>
public sealed class AxisState
{
    private float _value;
    private float _minValue = -180f;
    private float _maxValue = 180f;
    private bool _wrap = true;

    /// <summary>The current value, kept in range on every write. A NaN or infinite write is ignored.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (!float.IsFinite(value)) return;
            _value = Fit(value);
        }
    }

    /// <summary>Lowest value; with <see cref="Wrap"/> on, the value just above <see cref="MaxValue"/> lands here.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            _value = Fit(_value);
        }
    }

    /// <summary>Highest value.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            _value = Fit(_value);
        }
    }

    /// <summary>Whether a value past one end comes back from the other (an angle), rather than stopping there.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            _value = Fit(_value);
        }
    }

    private float Fit(float value)
    {
        float min = MathF.Min(_minValue, _maxValue);
        float max = MathF.Max(_minValue, _maxValue);
        float range = max - min;
        if (!_wrap || range <= 0f) return Math.Clamp(value, min, max);
        if (value >= min && value <= max) return value;
        float wrapped = (value - min) % range;
        if (wrapped < 0f) wrapped += range;
        return min + wrapped;
    }
}
