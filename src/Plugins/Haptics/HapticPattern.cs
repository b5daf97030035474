namespace CoinTower.Plugins.Haptics;

/// <summary>
/// What one <see cref="HapticType"/> feels like: a short sequence of low thumps. The impacts are single
/// thumps, lighter ones shorter and higher, heavier ones longer and lower; selection is a faint tick;
/// success two thumps rising, warning two even ones, failure three fading ones; <see cref="HapticType.None"/>
/// has none. Patterns are fixed and shared; <see cref="Vibration"/> is the plain device buzz.
/// </summary>
public sealed class HapticPattern
{
    private static readonly HapticPattern[] ByType =
    {
        new(HapticType.Selection, new HapticPulse(0f, 0.012f, 0.25f, 190f)),
        new(HapticType.Success, new HapticPulse(0f, 0.035f, 0.5f, 105f), new HapticPulse(0.085f, 0.05f, 0.8f, 135f)),
        new(HapticType.Warning, new HapticPulse(0f, 0.05f, 0.7f, 90f), new HapticPulse(0.11f, 0.05f, 0.7f, 90f)),
        new(HapticType.Failure, new HapticPulse(0f, 0.045f, 0.9f, 75f), new HapticPulse(0.09f, 0.045f, 0.7f, 68f), new HapticPulse(0.18f, 0.045f, 0.5f, 60f)),
        new(HapticType.LightImpact, new HapticPulse(0f, 0.03f, 0.35f, 125f)),
        new(HapticType.MediumImpact, new HapticPulse(0f, 0.045f, 0.6f, 85f)),
        new(HapticType.HeavyImpact, new HapticPulse(0f, 0.07f, 1f, 55f)),
        new(HapticType.None),
    };

    private readonly HapticPulse[] _pulses;

    private HapticPattern(HapticType type, params HapticPulse[] pulses)
    {
        Type = type;
        _pulses = pulses;
        Name = type.ToString();
        float end = 0f;
        float peak = 0f;
        foreach (var pulse in pulses)
        {
            end = MathF.Max(end, pulse.Start + pulse.Duration);
            peak = MathF.Max(peak, pulse.Strength);
        }
        Duration = end;
        PeakStrength = peak;
    }

    /// <summary>The plain device vibration: one long, even buzz of 0.4 s.</summary>
    public static HapticPattern Vibration { get; } = new(HapticType.None, new HapticPulse(0f, 0.4f, 0.8f, 70f));

    /// <summary>The pattern of <paramref name="type"/>; an unknown value gets the empty pattern of <see cref="HapticType.None"/>.</summary>
    public static HapticPattern For(HapticType type)
    {
        int index = (int)type;
        return index >= 0 && index < ByType.Length ? ByType[index] : ByType[(int)HapticType.None];
    }

    /// <summary>The type this pattern belongs to (<see cref="HapticType.None"/> for the plain vibration).</summary>
    public HapticType Type { get; }

    /// <summary>The type's name, kept so logging a pattern makes no new string.</summary>
    public string Name { get; }

    /// <summary>The thumps, in the order they begin.</summary>
    public ReadOnlySpan<HapticPulse> Pulses => _pulses;

    /// <summary>Seconds from the first thump's start to the last one's end; 0 for an empty pattern.</summary>
    public float Duration { get; }

    /// <summary>The strongest thump's strength, 0..1; 0 for an empty pattern.</summary>
    public float PeakStrength { get; }

    /// <summary>True when the pattern has no thump at all.</summary>
    public bool IsEmpty => _pulses.Length == 0;
}
