using System.Diagnostics;

namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// How long each <see cref="FramePhase"/> of the current frame took, and how many bytes the thread allocated in
/// it, in fixed arrays indexed by the phase: nothing is allocated to measure. A phase that runs several times in a
/// frame (one fixed step after another) adds up. The scene clears it at the start of each <c>Tick</c>, so after the host's last phase (the present)
/// it holds the whole frame just run; a frame-stats line, a benchmark and the debug overlay read the same numbers.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>How many phases there are.</summary>
    public const int PhaseCount = (int)FramePhase.Present + 1;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];
    private long _bytesMark;

    /// <summary>Starts timing a phase: returns the timestamp to pass to <see cref="Add"/> when it ends, and notes the thread's allocation count.</summary>
    public long Start()
    {
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Adds the time from <paramref name="started"/> (a <see cref="Start"/> or <see cref="Add"/> value) until now to
    /// the phase, and the bytes allocated since then; returns now, the next phase's start.
    /// </summary>
    public long Add(FramePhase phase, long started)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)phase] += bytes - _bytesMark;
        _bytesMark = bytes;
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - started;
        return now;
    }

    /// <summary>Bytes the thread allocated in the phase in this frame.</summary>
    public long Bytes(FramePhase phase) => _bytes[(int)phase];

    /// <summary>Milliseconds the phase took in this frame.</summary>
    public double Milliseconds(FramePhase phase) => _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Stopwatch ticks the phase took in this frame.</summary>
    public long Ticks(FramePhase phase) => _ticks[(int)phase];

    /// <summary>
    /// True when a level (or any big piece of the world) was put into the scene in this frame: whoever loads it
    /// calls <see cref="MarkLoad"/>, so a frame-stats run can look at the frames around each load.
    /// </summary>
    public bool Loaded { get; private set; }

    /// <summary>Notes that this frame loaded a level; cleared with the rest as the next frame begins.</summary>
    public void MarkLoad() => Loaded = true;

    /// <summary>Forgets the last frame; the scene calls it as a frame begins.</summary>
    public void Clear()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Loaded = false;
    }

    /// <summary>The name a phase has in a frame-stats line ("fixedUpdate", "lateUpdate").</summary>
    public static string JsonName(FramePhase phase) => phase switch
    {
        FramePhase.Input => "input",
        FramePhase.FixedUpdate => "fixedUpdate",
        FramePhase.Physics => "physics",
        FramePhase.UI => "ui",
        FramePhase.Update => "update",
        FramePhase.Animation => "animation",
        FramePhase.LateUpdate => "lateUpdate",
        FramePhase.EndFrame => "endFrame",
        FramePhase.Draw => "draw",
        FramePhase.Present => "present",
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a frame phase"),
    };
}
