using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Events;
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;

namespace CoinTower.Plugins.Haptics;

/// <summary>
/// The haptics stand-in the game talks to: initialise, release, play a predefined pattern, or a plain
/// vibration. Every pattern played is written to the log as a debug line, "Haptics: " and the type's name, kicks
/// the <see cref="Nudge"/> of the view, and goes to the host's <see cref="Device"/> (the desktop's audio
/// thumps and gamepad rumble; none when headless). Whether the player wants haptics at all is the game's
/// decision, made before it calls here.
/// </summary>
public static class Haptics
{
    private static readonly string[] LogLines = BuildLogLines();

    /// <summary>The host's device; null plays nothing but the log line and the nudge. Belongs to the process, so a new session keeps it.</summary>
    public static IHapticDevice? Device { get; set; }

    /// <summary>True between <see cref="InitializeHaptics"/> and <see cref="ReleaseHaptics"/>.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The view's shake; the renderer adds <see cref="CameraOffset"/> to the camera each frame.</summary>
    public static CameraNudge Nudge { get; private set; } = new();

    /// <summary>The short shake of a hit that lands, kicked by the game itself (not by a pattern); also in <see cref="CameraOffset"/>.</summary>
    public static CameraShake Shake { get; private set; } = new();

    /// <summary>The nudge's and the hit shake's offset now (real time, so a paused game still settles), in camera axes and world units.</summary>
    public static Vector3 CameraOffset => Nudge.Offset(Time.UnscaledTimeSinceStart) + Shake.Offset(Time.UnscaledTimeSinceStart);

    /// <summary>Kicks the hit <see cref="Shake"/> now, at <paramref name="strength"/> (0..1).</summary>
    public static void ShakeCamera(float strength) => Shake.Kick(strength, Time.UnscaledTimeSinceStart);

    /// <summary>Raised for every pattern played, after the device was asked.</summary>
    public static StaticEvent<HapticType> Played { get; } = new();

    /// <summary>Gets the device ready. Calling it again while initialised does nothing.</summary>
    public static void InitializeHaptics()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Device?.Initialize();
    }

    /// <summary>Frees the device; later plays still log and nudge, and reach the device only after a new initialisation.</summary>
    public static void ReleaseHaptics()
    {
        if (!IsInitialized) return;
        IsInitialized = false;
        Device?.Release();
    }

    /// <summary>
    /// Plays <paramref name="type"/>. With <paramref name="fallbackToVibration"/> a type that has no pattern
    /// (<see cref="HapticType.None"/>) gives the plain vibration instead; without it, it plays nothing.
    /// </summary>
    public static void Play(HapticType type, bool fallbackToVibration)
    {
        var pattern = HapticPattern.For(type);
        if (pattern.IsEmpty)
        {
            if (fallbackToVibration) Vibrate();
            return;
        }
        Log.Debug(LogLines[(int)pattern.Type]);
        Nudge.Kick(pattern, Time.UnscaledTimeSinceStart);
        if (IsInitialized) Device?.Play(pattern);
        Played.Raise(type);
    }

    /// <summary>The plain device vibration.</summary>
    public static void Vibrate()
    {
        var pattern = HapticPattern.Vibration;
        Log.Debug("Haptics: Vibration");
        Nudge.Kick(pattern, Time.UnscaledTimeSinceStart);
        if (IsInitialized) Device?.Play(pattern);
    }

    private static string[] BuildLogLines()
    {
        var lines = new string[(int)HapticType.None + 1];
        for (int i = 0; i < lines.Length; i++) lines[i] = "Haptics: " + (HapticType)i;
        return lines;
    }

    /// <summary>A new session starts still and uninitialised, with no listeners; the host's device stays.</summary>
    [ResetOnNewSession]
    private static void Reset()
    {
        if (IsInitialized) Device?.Release();
        IsInitialized = false;
        Nudge = new CameraNudge();
        Shake = new CameraShake();
    }
}
