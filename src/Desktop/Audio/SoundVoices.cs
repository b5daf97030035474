using Raylib_cs;

namespace CoinTower.Desktop.Audio;

/// <summary>
/// One synthesized sound loaded into the audio device with a few aliases sharing its samples, so quick
/// repeats (a run of coins) overlap instead of cutting each other off. Needs a ready audio device.
/// </summary>
internal sealed class SoundVoices : IDisposable
{
    private readonly Sound _sound;
    private readonly Sound[] _voices;
    private int _next;

    /// <summary>Loads <paramref name="samples"/> (mono floats in −1..1 at <paramref name="sampleRate"/> hertz) with <paramref name="voices"/> voices.</summary>
    public unsafe SoundVoices(float[] samples, int sampleRate, int voices)
    {
        var pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The device copies the samples, so the managed buffer can go.
            _sound = Raylib.LoadSoundFromWave(wave);
        }
        _voices = new Sound[Math.Max(1, voices)];
        _voices[0] = _sound;
        for (int i = 1; i < _voices.Length; i++) _voices[i] = Raylib.LoadSoundAlias(_sound);
    }

    /// <summary>Plays on the next voice at <paramref name="pitch"/> times the normal pitch and <paramref name="volume"/> (0..1).</summary>
    public void Play(float pitch, float volume)
    {
        var voice = _voices[_next];
        _next = (_next + 1) % _voices.Length;
        Raylib.SetSoundPitch(voice, float.IsFinite(pitch) && pitch > 0f ? pitch : 1f);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        for (int i = 1; i < _voices.Length; i++) Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_sound);
    }
}
