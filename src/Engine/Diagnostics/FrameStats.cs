using System.Globalization;
using System.Text;

namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// Collects a run of frames for <c>--frame-stats N</c>: each frame's length, its phases (<see cref="FrameTimings"/>),
/// the draws and triangles the renderer reported, and the bytes the main thread allocated. The first
/// <see cref="WarmupFrames"/> frames (loading, first uploads, the JIT) are run but not counted; the figures are
/// over the frames after them. Buffers are made up front, so recording a frame allocates nothing.
/// <para>
/// Level switches are looked at on their own: from each frame the scene marked as a load
/// (<see cref="FrameTimings.Loaded"/>) over the <see cref="LoadWindowFrames"/> frames that follow it, the longest
/// frame, how many frames after its load it came and its phases, so a hitch at a level switch shows against the
/// run's median even when the run is long. The bytes are also summed over steady play alone, the counted frames
/// outside those windows, so an allocation in the frame (a string per event, a pool growing) shows apart from a
/// level switch's.
/// </para>
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames run before measuring starts, unless the constructor says otherwise.</summary>
    public const int DefaultWarmupFrames = 60;

    /// <summary>Frames looked at from each load on, the load's own frame included: half a second at 60 frames a second.</summary>
    public const int LoadWindowFrames = 30;

    private readonly double[] _frameMs;
    private readonly long[] _loadMaxPhaseTicks = new long[FrameTimings.PhaseCount];
    private int _loads;
    private int _framesSinceLoad = -1;
    private double _loadMaxMs;
    private int _loadMaxAfter;
    private readonly long[] _phaseTicks = new long[FrameTimings.PhaseCount];
    private readonly long[] _phaseBytes = new long[FrameTimings.PhaseCount];
    private long _draws;
    private long _triangles;
    private long _allocatedAtStart;
    private long _allocatedAtEnd;
    private int _allocatingFrames;
    private long _steadyBytes;
    private int _steadyFrames;
    private int _steadyAllocatingFrames;
    private int _seen;

    /// <param name="frames">Frames to run in all, warm-up included; more than <paramref name="warmupFrames"/>.</param>
    /// <param name="warmupFrames">Frames at the start that are not counted.</param>
    public FrameStats(int frames, int warmupFrames = DefaultWarmupFrames)
    {
        if (warmupFrames < 0) throw new ArgumentOutOfRangeException(nameof(warmupFrames), warmupFrames, "cannot be negative");
        if (frames <= warmupFrames)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, $"must be more than the {warmupFrames} warm-up frames");
        Frames = frames;
        WarmupFrames = warmupFrames;
        _frameMs = new double[frames - warmupFrames];
    }

    /// <summary>Frames to run in all.</summary>
    public int Frames { get; }

    /// <summary>Frames run before measuring starts.</summary>
    public int WarmupFrames { get; }

    /// <summary>Frames counted so far.</summary>
    public int Measured => Math.Max(0, _seen - WarmupFrames);

    /// <summary>True once every frame has been recorded.</summary>
    public bool Done => _seen >= Frames;

    /// <summary>
    /// Records the frame just finished. <paramref name="allocatedBytes"/> is the main thread's running total
    /// (<c>GC.GetAllocatedBytesForCurrentThread()</c>) read as the frame ended; the last warm-up frame's value
    /// is where the count starts.
    /// </summary>
    public void Record(FrameTimings timings, double frameMilliseconds, int draws, int triangles, long allocatedBytes)
    {
        if (Done) return;
        // The first frame of a run with no warm-up has no total before it to count from.
        bool known = _seen > 0;
        long frameBytes = known ? allocatedBytes - _allocatedAtEnd : 0;
        bool allocating = frameBytes != 0;
        _seen++;
        if (_seen <= WarmupFrames || (WarmupFrames == 0 && _seen == 1)) _allocatedAtStart = allocatedBytes;
        if (_seen > WarmupFrames)
        {
            _frameMs[_seen - WarmupFrames - 1] = frameMilliseconds;
            for (int i = 0; i < FrameTimings.PhaseCount; i++)
            {
                _phaseTicks[i] += timings.Ticks((FramePhase)i);
                _phaseBytes[i] += timings.Bytes((FramePhase)i);
            }
            _draws += draws;
            _triangles += triangles;
            if (allocating) _allocatingFrames++;
            RecordLoadWindow(timings, frameMilliseconds);
            if (known && _framesSinceLoad < 0) RecordSteady(frameBytes);
        }
        _allocatedAtEnd = allocatedBytes;
    }

    private void RecordLoadWindow(FrameTimings timings, double frameMilliseconds)
    {
        if (timings.Loaded)
        {
            _loads++;
            _framesSinceLoad = 0;
        }
        else if (_framesSinceLoad >= 0 && ++_framesSinceLoad >= LoadWindowFrames)
        {
            _framesSinceLoad = -1;
        }
        if (_framesSinceLoad < 0 || frameMilliseconds <= _loadMaxMs) return;
        _loadMaxMs = frameMilliseconds;
        _loadMaxAfter = _framesSinceLoad;
        for (int i = 0; i < FrameTimings.PhaseCount; i++) _loadMaxPhaseTicks[i] = timings.Ticks((FramePhase)i);
    }

    private void RecordSteady(long frameBytes)
    {
        _steadyFrames++;
        _steadyBytes += frameBytes;
        if (frameBytes != 0) _steadyAllocatingFrames++;
    }

    /// <summary>Counted frames outside every load's window (with a known start): steady play.</summary>
    public int SteadyFrames => _steadyFrames;

    /// <summary>Steady-play frames (<see cref="SteadyFrames"/>) in which the thread allocated anything.</summary>
    public int SteadyAllocatingFrames => _steadyAllocatingFrames;

    /// <summary>Bytes allocated per steady-play frame, the load windows left out; 0 with no such frame.</summary>
    public double SteadyBytesPerFrame => _steadyFrames == 0 ? 0 : (double)_steadyBytes / _steadyFrames;

    /// <summary>Loads among the counted frames.</summary>
    public int Loads => _loads;

    /// <summary>The longest counted frame within <see cref="LoadWindowFrames"/> of a load, in milliseconds; 0 with no load.</summary>
    public double LoadWindowMaxMs => _loadMaxMs;

    /// <summary>The frame length at <paramref name="percent"/> (nearest rank) of the frames counted, in milliseconds.</summary>
    public double Percentile(double percent)
    {
        int n = Measured;
        if (n == 0) return 0;
        var sorted = _frameMs[..n];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * n);
        return sorted[Math.Clamp(rank, 1, n) - 1];
    }

    /// <summary>Counted frames in which the thread allocated anything: a few loads and events, or every frame.</summary>
    public int AllocatingFrames => _allocatingFrames;

    /// <summary>Bytes allocated per counted frame on the thread that recorded them.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            int n = Measured;
            // With warm-up frames the start is the last warm-up frame's total; without, the first frame's own bytes are lost.
            int span = WarmupFrames == 0 ? n - 1 : n;
            return span <= 0 ? 0 : (double)(_allocatedAtEnd - _allocatedAtStart) / span;
        }
    }

    /// <summary>
    /// One JSON line: <c>{"frames","p50Ms","p90Ms","p99Ms","maxMs","allocBytesPerFrame","draws","triangles","phases":{...},"allocPhases":{...}}</c>,
    /// frames counted, percentiles of the frame length, bytes allocated per frame, the mean draws and triangles
    /// per frame, each phase's mean milliseconds per frame, and each phase's mean bytes allocated per frame
    /// (where to look when <c>allocBytesPerFrame</c> is not 0), and <c>allocFrames</c>, how many counted frames
    /// allocated at all (a one-off load shows as a few frames, a leak in the frame as all of them). Then the level
    /// switches: <c>loads</c> counted, <c>loadMaxMs</c> (the longest frame within <see cref="LoadWindowFrames"/> of a
    /// load), <c>loadMaxOverP50</c> (that frame over the median), <c>loadMaxAfter</c> (frames after its load) and
    /// <c>loadMaxPhases</c> (that one frame's phases in milliseconds). Last, steady play alone, the counted frames
    /// outside every load's window: <c>steadyFrames</c>, <c>allocSteadyBytesPerFrame</c> and
    /// <c>allocSteadyFrames</c> (those of them that allocated).
    /// </summary>
    public string ToJson()
    {
        int n = Math.Max(1, Measured);
        var json = new StringBuilder(512);
        json.Append("{\"frames\":").Append(Measured);
        Field(json, "p50Ms", Percentile(50));
        Field(json, "p90Ms", Percentile(90));
        Field(json, "p99Ms", Percentile(99));
        Field(json, "maxMs", Percentile(100));
        Field(json, "allocBytesPerFrame", AllocatedBytesPerFrame);
        json.Append(",\"allocFrames\":").Append(_allocatingFrames);
        json.Append(",\"draws\":").Append((_draws + n / 2) / n);
        json.Append(",\"triangles\":").Append((_triangles + n / 2) / n);
        Phases(json, "phases", _phaseTicks, ticks: true, n);
        Phases(json, "allocPhases", _phaseBytes, ticks: false, n);
        json.Append(",\"loads\":").Append(_loads);
        double median = Percentile(50);
        Field(json, "loadMaxMs", _loadMaxMs);
        Field(json, "loadMaxOverP50", median > 0 ? _loadMaxMs / median : 0);
        json.Append(",\"loadMaxAfter\":").Append(_loadMaxAfter);
        Phases(json, "loadMaxPhases", _loadMaxPhaseTicks, ticks: true, 1);
        json.Append(",\"steadyFrames\":").Append(_steadyFrames);
        Field(json, "allocSteadyBytesPerFrame", SteadyBytesPerFrame);
        json.Append(",\"allocSteadyFrames\":").Append(_steadyAllocatingFrames);
        return json.Append('}').ToString();
    }

    // One object named name with a member per phase: stopwatch ticks as milliseconds, or bytes, each over frames.
    private static void Phases(StringBuilder json, string name, long[] values, bool ticks, int frames)
    {
        json.Append(",\"").Append(name).Append("\":{");
        for (int i = 0; i < FrameTimings.PhaseCount; i++)
        {
            if (i > 0) json.Append(',');
            double value = ticks ? values[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames : (double)values[i] / frames;
            json.Append('"').Append(FrameTimings.JsonName((FramePhase)i)).Append("\":").Append(Number(value));
        }
        json.Append('}');
    }

    private static void Field(StringBuilder json, string name, double value) =>
        json.Append(",\"").Append(name).Append("\":").Append(Number(value));

    private static string Number(double value) => Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
