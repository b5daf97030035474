using CoinTower.Engine.Diagnostics;
using CoinTower.Game.Feedback;
using CoinTower.Plugins.Haptics;
using Raylib_cs;

namespace CoinTower.Desktop.Audio;

/// <summary>
/// The desktop's sound: opens the audio device, loads the synthesized effects, and hands the game its
/// sound player (<see cref="GameSounds.Player"/>) and the haptics stand-in its device
/// (<see cref="Haptics.Device"/>). On a machine with no audio device it says so once and leaves the game
/// silent; haptics then still nudge the view. Open it after the window, dispose it before closing the window.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Sample rate of every synthesized sound, hertz.</summary>
    public const int SampleRate = 44100;

    private readonly RaylibSoundEffectPlayer? _sounds;
    private readonly RaylibHapticDevice _haptics;
    private bool _disposed;

    private DesktopAudio(bool withDevice)
    {
        if (withDevice)
        {
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            IsAudible = Raylib.IsAudioDeviceReady();
            if (!IsAudible) Log.Warning("No audio device could be opened; the game plays without sound.");
        }
        if (IsAudible)
        {
            _sounds = new RaylibSoundEffectPlayer(SampleRate);
            GameSounds.Player = _sounds;
        }
        _haptics = new RaylibHapticDevice(SampleRate, IsAudible);
        Haptics.Device = _haptics;
        if (Haptics.IsInitialized) _haptics.Initialize();
    }

    /// <summary>True when sounds reach a real audio device.</summary>
    public bool IsAudible { get; }

    /// <summary>Opens the audio device (or, with <paramref name="silent"/>, none: headless runs) and connects the game to it.</summary>
    public static DesktopAudio Open(bool silent = false) => new(!silent);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(GameSounds.Player, _sounds)) GameSounds.Player = null;
        if (ReferenceEquals(Haptics.Device, _haptics)) Haptics.Device = null;
        _haptics.Dispose();
        _sounds?.Dispose();
        if (IsAudible) Raylib.CloseAudioDevice();
    }
}
