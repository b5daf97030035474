namespace CoinTower.Plugins.Haptics;

/// <summary>
/// What actually makes a haptic felt (or heard): the desktop's audio thumps and gamepad rumble. Calls come
/// on the main thread. A device with nothing to play on (no audio device, no gamepad) does nothing and
/// throws nothing.
/// </summary>
public interface IHapticDevice
{
    /// <summary>Gets the device ready; called when the game asks for haptics.</summary>
    void Initialize();

    /// <summary>Frees what <see cref="Initialize"/> took; haptics may be initialised again later.</summary>
    void Release();

    /// <summary>Plays one pattern now, over any still playing.</summary>
    void Play(HapticPattern pattern);
}
