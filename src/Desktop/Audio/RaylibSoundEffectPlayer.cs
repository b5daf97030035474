using CoinTower.Game.Feedback;

namespace CoinTower.Desktop.Audio;

/// <summary>Plays the game's synthesized sound effects on the audio device, four overlapping voices each.</summary>
internal sealed class RaylibSoundEffectPlayer : ISoundEffectPlayer, IDisposable
{
    private readonly SoundVoices[] _sounds;

    /// <summary>Synthesizes and loads every effect; needs a ready audio device.</summary>
    public RaylibSoundEffectPlayer(int sampleRate)
    {
        var effects = Enum.GetValues<SoundEffect>();
        _sounds = new SoundVoices[effects.Length];
        foreach (var effect in effects)
            _sounds[(int)effect] = new SoundVoices(SoundSynth.Render(effect, sampleRate), sampleRate, voices: 4);
    }

    public void Play(SoundEffect effect, float pitch)
    {
        int index = (int)effect;
        if (index < 0 || index >= _sounds.Length) return;
        _sounds[index].Play(pitch, 1f);
    }

    public void Dispose()
    {
        foreach (var sound in _sounds) sound.Dispose();
    }
}
