using CoinTower.Plugins.Haptics;
using Raylib_cs;

namespace CoinTower.Desktop.Audio;

/// <summary>
/// Haptics for a desktop: each pattern as its synthesized low thump on the audio device (when there is
/// one) and as a rumble of the first gamepad, where the window backend supports rumble (raylib's default
/// desktop backend ignores it). Without an audio device the thumps stay silent and nothing fails.
/// </summary>
internal sealed class RaylibHapticDevice : IHapticDevice, IDisposable
{
    private readonly int _sampleRate;
    private readonly bool _audio;
    private SoundVoices?[]? _thumps;
    private SoundVoices? _vibration;

    public RaylibHapticDevice(int sampleRate, bool audioReady)
    {
        _sampleRate = sampleRate;
        _audio = audioReady;
    }

    public void Initialize()
    {
        if (!_audio || _thumps is not null) return;
        _thumps = new SoundVoices?[(int)HapticType.None + 1];
        for (int i = 0; i < _thumps.Length; i++)
        {
            var pattern = HapticPattern.For((HapticType)i);
            if (!pattern.IsEmpty) _thumps[i] = new SoundVoices(HapticSynth.Render(pattern, _sampleRate), _sampleRate, voices: 2);
        }
        _vibration = new SoundVoices(HapticSynth.Render(HapticPattern.Vibration, _sampleRate), _sampleRate, voices: 1);
    }

    public void Release()
    {
        if (_thumps is not null)
            foreach (var thump in _thumps) thump?.Dispose();
        _vibration?.Dispose();
        _thumps = null;
        _vibration = null;
    }

    public void Play(HapticPattern pattern)
    {
        var voices = pattern == HapticPattern.Vibration ? _vibration : _thumps?[(int)pattern.Type];
        voices?.Play(1f, 1f);
        if (Raylib.IsGamepadAvailable(0))
        {
            // The heavier motor on the left carries the thump, the lighter one on the right its edge.
            float strength = pattern.PeakStrength;
            Raylib.SetGamepadVibration(0, strength, strength * 0.5f, pattern.Duration + 0.05f);
        }
    }

    public void Dispose() => Release();
}
