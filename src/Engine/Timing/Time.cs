using CoinTower.Engine.Session;

namespace CoinTower.Engine.Timing;

/// <summary>
/// Game time. Everything the game times (fades, delays, hops, flights) runs on scaled time, so a time
/// scale of 0 pauses it. Inside a physics step <see cref="Delta"/> is the fixed step length.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the game will simulate, in seconds; a longer stall is treated as this long.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Seconds of scaled game time since the session started.</summary>
    public static float TimeSinceStart { get; private set; }

    /// <summary>Seconds of real time since the session started (not affected by the time scale).</summary>
    public static float UnscaledTimeSinceStart { get; private set; }

    /// <summary>Scaled seconds this frame took, or the physics step length inside a physics step.</summary>
    public static float Delta => InPhysicsStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled seconds this frame took, capped at <see cref="MaxFrameDelta"/> before scaling.</summary>
    public static float FrameDelta { get; private set; }

    /// <summary>Real seconds this frame took, capped at <see cref="MaxFrameDelta"/>.</summary>
    public static float UnscaledDelta { get; private set; }

    /// <summary>Frames begun since the session started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplies the passage of game time; 0 pauses, 1 is real time. Never negative.</summary>
    public static float Scale
    {
        get => s_scale;
        set => s_scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time one physics step simulates.</summary>
    public static float FixedDelta { get; set; } = 0.02f;

    /// <summary>Frames per second the window loop aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics-step callbacks and the physics world run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    private static float s_scale = 1f;

    /// <summary>Begins a frame that took <paramref name="rawDelta"/> real seconds.</summary>
    internal static void BeginFrame(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        UnscaledDelta = MathF.Min(rawDelta, MaxFrameDelta);
        FrameDelta = UnscaledDelta * s_scale;
        TimeSinceStart += FrameDelta;
        UnscaledTimeSinceStart += UnscaledDelta;
        FrameCount++;
    }

    [ResetOnNewSession]
    internal static void Reset()
    {
        TimeSinceStart = 0f;
        UnscaledTimeSinceStart = 0f;
        FrameDelta = 0f;
        UnscaledDelta = 0f;
        FrameCount = 0;
        s_scale = 1f;
        FixedDelta = 0.02f;
        TargetFrameRate = 60;
        InPhysicsStep = false;
    }
}
