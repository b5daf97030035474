using CoinTower.Game.Feedback;

namespace CoinTower.Desktop.Audio;

/// <summary>
/// Makes the game's sound effects from scratch (no recorded assets): short tones with soft attacks and
/// decays, a little noise for knocks, and arpeggios for the gates and the level's end. Samples are mono
/// floats in −1..1; the loudest peak of any effect stays below <see cref="Peak"/>, so several can overlap.
/// </summary>
public static class SoundSynth
{
    /// <summary>The highest absolute sample any effect reaches.</summary>
    public const float Peak = 0.7f;

    private enum Shape
    {
        Sine,
        Triangle,
        Square,
    }

    /// <summary>The samples of <paramref name="effect"/> at <paramref name="sampleRate"/> hertz (at least 8000).</summary>
    public static float[] Render(SoundEffect effect, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var buffer = new float[(int)(LengthOf(effect) * sampleRate)];
        var noise = new Random(1 + (int)effect);
        switch (effect)
        {
            case SoundEffect.CoinPickUp:
                // The classic two-step chime: a short B, then a longer E above it.
                Tone(buffer, sampleRate, 0f, 0.055f, 988f, Shape.Square, 0.18f, 0.002f, 0.02f);
                Tone(buffer, sampleRate, 0.05f, 0.2f, 1319f, Shape.Square, 0.18f, 0.002f, 0.16f);
                break;
            case SoundEffect.GoodGate:
                // C E G C, rising: more coins.
                float[] up = { 523.25f, 659.25f, 783.99f, 1046.5f };
                for (int i = 0; i < up.Length; i++)
                    Tone(buffer, sampleRate, i * 0.055f, i == up.Length - 1 ? 0.22f : 0.07f, up[i], Shape.Triangle, 0.45f, 0.004f, 0.05f);
                break;
            case SoundEffect.BadGate:
                // Two falling tones, slightly out of tune with each other, so it grates, landing on a low thud.
                Tone(buffer, sampleRate, 0.13f, 0.26f, 100f, Shape.Sine, 0.7f, 0.002f, 0.2f, glideTo: 45f);
                Tone(buffer, sampleRate, 0f, 0.14f, 392f, Shape.Square, 0.14f, 0.004f, 0.04f);
                Tone(buffer, sampleRate, 0f, 0.14f, 396f, Shape.Square, 0.1f, 0.004f, 0.04f);
                Tone(buffer, sampleRate, 0.13f, 0.26f, 277.18f, Shape.Square, 0.14f, 0.004f, 0.2f, glideTo: 233.08f);
                Tone(buffer, sampleRate, 0.13f, 0.26f, 280f, Shape.Square, 0.1f, 0.004f, 0.2f, glideTo: 236f);
                break;
            case SoundEffect.ObstacleHit:
                // A dull knock: a falling low sine under a burst of noise.
                Tone(buffer, sampleRate, 0f, 0.22f, 150f, Shape.Sine, 0.6f, 0.002f, 0.18f, glideTo: 55f);
                Noise(buffer, sampleRate, 0f, 0.09f, 0.35f, 0.06f, noise);
                break;
            case SoundEffect.StairStep:
                // A wooden tick; the game raises its pitch step by step.
                Tone(buffer, sampleRate, 0f, 0.08f, 660f, Shape.Triangle, 0.45f, 0.001f, 0.06f, glideTo: 520f);
                Noise(buffer, sampleRate, 0f, 0.015f, 0.15f, 0.01f, noise);
                break;
            case SoundEffect.LevelComplete:
                // A short fanfare: G C E, then a held high C with a little vibrato.
                float[] fanfare = { 392f, 523.25f, 659.25f };
                for (int i = 0; i < fanfare.Length; i++)
                    Tone(buffer, sampleRate, i * 0.11f, 0.12f, fanfare[i], Shape.Triangle, 0.45f, 0.004f, 0.06f);
                Tone(buffer, sampleRate, 0.33f, 0.6f, 1046.5f, Shape.Triangle, 0.45f, 0.01f, 0.45f, vibrato: 0.012f);
                Tone(buffer, sampleRate, 0.33f, 0.6f, 523.25f, Shape.Sine, 0.25f, 0.01f, 0.45f);
                break;
            case SoundEffect.LevelFailed:
                // Three falling steps and a long sagging last note.
                float[] down = { 392f, 369.99f, 349.23f };
                for (int i = 0; i < down.Length; i++)
                    Tone(buffer, sampleRate, i * 0.16f, 0.17f, down[i], Shape.Triangle, 0.45f, 0.006f, 0.08f);
                Tone(buffer, sampleRate, 0.48f, 0.5f, 329.63f, Shape.Triangle, 0.45f, 0.006f, 0.4f, glideTo: 293.66f, vibrato: 0.02f);
                break;
            case SoundEffect.NewBest:
                // A bright rising run, C E G C E, and a held high chord with vibrato.
                float[] best = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f };
                for (int i = 0; i < best.Length; i++)
                    Tone(buffer, sampleRate, i * 0.08f, 0.1f, best[i], Shape.Square, 0.2f, 0.003f, 0.05f);
                Tone(buffer, sampleRate, 0.42f, 0.7f, 1568f, Shape.Triangle, 0.4f, 0.01f, 0.5f, vibrato: 0.015f);
                Tone(buffer, sampleRate, 0.42f, 0.7f, 1046.5f, Shape.Triangle, 0.3f, 0.01f, 0.5f);
                break;
            case SoundEffect.ButtonPress:
                Tone(buffer, sampleRate, 0f, 0.04f, 1500f, Shape.Sine, 0.4f, 0.001f, 0.025f, glideTo: 1100f);
                Noise(buffer, sampleRate, 0f, 0.008f, 0.1f, 0.005f, noise);
                break;
            case SoundEffect.SpeedUp:
                // A rising whoosh: noise over a sine sweeping up an octave and a half.
                Tone(buffer, sampleRate, 0f, 0.32f, 220f, Shape.Sine, 0.45f, 0.01f, 0.2f, glideTo: 660f);
                Noise(buffer, sampleRate, 0f, 0.3f, 0.22f, 0.2f, noise);
                break;
            case SoundEffect.SlowDown:
                // A sticky squelch: a low square sagging, with a short wet burst.
                Tone(buffer, sampleRate, 0f, 0.3f, 180f, Shape.Square, 0.2f, 0.01f, 0.2f, glideTo: 90f, vibrato: 0.04f);
                Noise(buffer, sampleRate, 0f, 0.06f, 0.2f, 0.05f, noise);
                break;
            case SoundEffect.Swoosh:
                // Air pushed aside: soft noise that swells and fades, over a low falling hum.
                Noise(buffer, sampleRate, 0f, 0.28f, 0.3f, 0.22f, noise);
                Tone(buffer, sampleRate, 0.02f, 0.24f, 120f, Shape.Sine, 0.25f, 0.08f, 0.15f, glideTo: 80f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(effect), effect, "No sound is made for this effect.");
        }
        Normalize(buffer);
        return buffer;
    }

    /// <summary>Seconds of <paramref name="effect"/>.</summary>
    public static float LengthOf(SoundEffect effect) => effect switch
    {
        SoundEffect.CoinPickUp => 0.26f,
        SoundEffect.GoodGate => 0.4f,
        SoundEffect.BadGate => 0.42f,
        SoundEffect.ObstacleHit => 0.24f,
        SoundEffect.StairStep => 0.09f,
        SoundEffect.LevelComplete => 0.95f,
        SoundEffect.LevelFailed => 1f,
        SoundEffect.ButtonPress => 0.05f,
        SoundEffect.SpeedUp => 0.34f,
        SoundEffect.SlowDown => 0.32f,
        SoundEffect.Swoosh => 0.3f,
        SoundEffect.NewBest => 1.15f,
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "No sound is made for this effect."),
    };

    private static void Tone(float[] buffer, int rate, float start, float duration, float frequency, Shape shape, float volume,
        float attack, float decay, float glideTo = 0f, float vibrato = 0f)
    {
        int first = (int)(start * rate);
        int count = Math.Min(buffer.Length - first, (int)(duration * rate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float progress = t / duration;
            float f = glideTo > 0f ? frequency + (glideTo - frequency) * progress : frequency;
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 6f * t);
            phase += f / rate;
            float p = (float)(phase - Math.Floor(phase));
            float wave = shape switch
            {
                Shape.Sine => MathF.Sin(2f * MathF.PI * p),
                Shape.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => p < 0.5f ? 1f : -1f,
            };
            // A soft start, an exponential fall, and a last 5 ms fade so no note ends in a click.
            float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t / MathF.Max(decay, 1e-3f)) * MathF.Min(1f, (duration - t) / 0.005f);
            buffer[first + i] += wave * envelope * volume;
        }
    }

    private static void Noise(float[] buffer, int rate, float start, float duration, float volume, float decay, Random random)
    {
        int first = (int)(start * rate);
        int count = Math.Min(buffer.Length - first, (int)(duration * rate));
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            // One-pole low-pass: a thud rather than a hiss.
            low += 0.3f * ((random.NextSingle() * 2f - 1f) - low);
            buffer[first + i] += low * volume * MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / decay) * MathF.Min(1f, (duration - t) / 0.003f);
        }
    }

    private static void Normalize(float[] buffer)
    {
        float peak = 0f;
        foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= Peak) return;
        float scale = Peak / peak;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }
}
