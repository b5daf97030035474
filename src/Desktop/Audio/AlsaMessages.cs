using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CoinTower.Desktop.Audio;

/// <summary>
/// On Linux, ALSA (the sound library raylib's audio opens) prints a dozen "ALSA lib ..." lines to standard error
/// while it looks for a sound card on a machine that has none. The game says once, itself, when it plays without
/// sound, so those lines are sent nowhere. Everywhere else, and without ALSA, this does nothing.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Gives ALSA a message handler that drops its messages. Call before the audio device is opened.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Drop);
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); one that reads none of the extra
    // arguments can be a plain function on the Linux calling conventions.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
