namespace CoinTower.Plugins.Haptics;

/// <summary>
/// Turns a haptic pattern into sound samples for a device that has no motor: each thump is a low sine that
/// starts a little higher and drops to its pitch, with a 2 ms rise and a quick decay, so it reads as a soft
/// knock rather than a tone. Samples are mono floats in −1..1.
/// </summary>
public static class HapticSynth
{
    /// <summary>Seconds of silence-bound tail rendered after a thump's nominal duration, so its decay is not cut.</summary>
    public const float TailSeconds = 0.06f;

    /// <summary>How loud the strongest thump is, as a fraction of full scale, leaving room for the game's sounds.</summary>
    public const float Headroom = 0.8f;

    /// <summary>Number of samples <see cref="Render"/> writes for <paramref name="pattern"/> at <paramref name="sampleRate"/> hertz.</summary>
    public static int SampleCount(HapticPattern pattern, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (pattern.IsEmpty) return 0;
        return (int)MathF.Ceiling((pattern.Duration + TailSeconds) * sampleRate);
    }

    /// <summary>The pattern as samples at <paramref name="sampleRate"/> hertz (at least 8000); empty for an empty pattern.</summary>
    public static float[] Render(HapticPattern pattern, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var samples = new float[SampleCount(pattern, sampleRate)];
        foreach (var pulse in pattern.Pulses) AddThump(samples, sampleRate, pulse);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    private static void AddThump(float[] samples, int sampleRate, HapticPulse pulse)
    {
        int first = (int)(pulse.Start * sampleRate);
        int count = Math.Min(samples.Length - first, (int)MathF.Ceiling((pulse.Duration + TailSeconds) * sampleRate));
        // The envelope falls to about 5 % by the end of the nominal duration.
        float decay = MathF.Max(pulse.Duration, 0.005f) / 3f;
        const float rise = 0.002f;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float pitch = pulse.Frequency * (1f + 0.6f * MathF.Exp(-t / 0.015f));
            phase += 2 * Math.PI * pitch / sampleRate;
            float envelope = MathF.Min(1f, t / rise) * MathF.Exp(-t / decay);
            samples[first + i] += (float)Math.Sin(phase) * envelope * pulse.Strength * Headroom;
        }
    }
}
