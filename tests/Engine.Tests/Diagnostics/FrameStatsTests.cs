using System.Text.Json;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Diagnostics;

/// <summary>The frame-stats line and the phase timings behind it.</summary>
public class FrameStatsTests
{
    [Fact]
    public void Percentiles_AllocationAndCounts_AreOverTheFramesAfterTheWarmUp()
    {
        var stats = new FrameStats(frames: 14, warmupFrames: 4);
        var timings = new FrameTimings();
        long allocated = 1_000;
        // Warm-up frames are slow and allocate a lot: none of it may show.
        for (int i = 0; i < 4; i++) stats.Record(timings, 500, 99, 9_999, allocated += 100_000);
        // Ten counted frames of 1..10 ms, 3 draws of 200 triangles; 160 bytes, all in the third frame.
        for (int i = 1; i <= 10; i++) stats.Record(timings, i, 3, 200, allocated += i == 3 ? 160 : 0);
        stats.Record(timings, 1_000, 1, 1, allocated += 1_000_000);

        Assert.True(stats.Done, "every frame asked for was recorded");
        Assert.Equal(10, stats.Measured);
        using var json = JsonDocument.Parse(stats.ToJson());
        var root = json.RootElement;
        Assert.Equal(10, root.GetProperty("frames").GetInt32());
        Assert.Equal(5, root.GetProperty("p50Ms").GetDouble());
        Assert.Equal(9, root.GetProperty("p90Ms").GetDouble());
        Assert.Equal(10, root.GetProperty("p99Ms").GetDouble());
        Assert.Equal(10, root.GetProperty("maxMs").GetDouble());
        Assert.Equal(16, root.GetProperty("allocBytesPerFrame").GetDouble());
        Assert.True(root.GetProperty("allocFrames").GetInt32() == 1, "one counted frame allocated");
        Assert.Equal(3, root.GetProperty("draws").GetInt32());
        Assert.Equal(200, root.GetProperty("triangles").GetInt32());
        var phases = root.GetProperty("phases");
        var allocPhases = root.GetProperty("allocPhases");
        foreach (var name in new[] { "input", "fixedUpdate", "physics", "ui", "update", "animation", "lateUpdate", "endFrame", "draw", "present" })
        {
            Assert.True(phases.TryGetProperty(name, out _), $"the phases name '{name}'");
            Assert.True(allocPhases.TryGetProperty(name, out _), $"the bytes per phase name '{name}'");
        }
    }

    [Fact]
    public void The_longest_frame_within_the_window_after_each_load_is_reported_with_its_phases()
    {
        var stats = new FrameStats(frames: 102, warmupFrames: 2);
        var timings = new FrameTimings();
        stats.Record(timings, 900, 0, 0, 0);
        // A load in the warm-up is not counted, nor are the frames after it.
        timings.MarkLoad();
        stats.Record(timings, 800, 0, 0, 0);
        timings.Clear();
        // 100 counted frames of 2 ms, with loads at frames 10 and 60 and frames of 4, 6 and 50 ms.
        for (int i = 0; i < 100; i++)
        {
            timings.Clear();
            if (i == 10 || i == 60) timings.MarkLoad();
            double ms = i switch
            {
                12 => 4,
                // The last frame of the second load's window, then the first one after it.
                60 + FrameStats.LoadWindowFrames - 1 => 6,
                60 + FrameStats.LoadWindowFrames => 50,
                _ => 2,
            };
            if (ms == 6) timings.Add(FramePhase.EndFrame, timings.Start() - 3 * System.Diagnostics.Stopwatch.Frequency / 1000);
            stats.Record(timings, ms, 0, 0, 0);
        }

        using var json = JsonDocument.Parse(stats.ToJson());
        var root = json.RootElement;
        Assert.True(root.GetProperty("loads").GetInt32() == 2, "the warm-up's load is not counted");
        Assert.True(root.GetProperty("loadMaxMs").GetDouble() == 6, "the 50 ms frame is past the window, the 6 ms one its last frame");
        Assert.Equal(3, root.GetProperty("loadMaxOverP50").GetDouble());
        Assert.Equal(FrameStats.LoadWindowFrames - 1, root.GetProperty("loadMaxAfter").GetInt32());
        Assert.InRange(root.GetProperty("loadMaxPhases").GetProperty("endFrame").GetDouble(), 3, 3.5);
        Assert.Equal(50, root.GetProperty("maxMs").GetDouble());
    }

    [Fact]
    public void The_load_s_own_frame_counts_and_of_two_equal_longest_frames_the_first_is_reported()
    {
        var stats = new FrameStats(frames: 20, warmupFrames: 0);
        var timings = new FrameTimings();
        for (int i = 0; i < 20; i++)
        {
            timings.Clear();
            if (i == 5) timings.MarkLoad();
            stats.Record(timings, i is 5 or 8 ? 9 : 1, 0, 0, 0);
        }
        using var json = JsonDocument.Parse(stats.ToJson());
        Assert.Equal(9, json.RootElement.GetProperty("loadMaxMs").GetDouble());
        Assert.True(json.RootElement.GetProperty("loadMaxAfter").GetInt32() == 0, "the load's own frame, not the equal one three frames later");
    }

    // 40 counted frames; a load (if any) at counted frame 5 leaves frames 5-34 out of steady play.
    [Theory]
    [InlineData(5, 4, 10, 10.0, 1)]
    [InlineData(5, 5, 10, 0.0, 0)]
    [InlineData(5, 5 + FrameStats.LoadWindowFrames - 1, 10, 0.0, 0)]
    [InlineData(5, 5 + FrameStats.LoadWindowFrames, 10, 10.0, 1)]
    [InlineData(-1, 0, 40, 2.5, 1)]
    [InlineData(-1, 39, 40, 2.5, 1)]
    public void Steady_play_counts_the_bytes_of_the_frames_outside_every_load_s_window(
        int loadAt, int allocatesAt, int steadyFrames, double steadyBytesPerFrame, int steadyAllocating)
    {
        var stats = new FrameStats(frames: 42, warmupFrames: 2);
        var timings = new FrameTimings();
        long allocated = 0;
        // The warm-up allocates a lot and its last frame is where the count starts.
        stats.Record(timings, 1, 0, 0, allocated += 50_000);
        stats.Record(timings, 1, 0, 0, allocated += 50_000);
        for (int i = 0; i < 40; i++)
        {
            timings.Clear();
            if (i == loadAt) timings.MarkLoad();
            // Every frame of the load's window allocates something of its own as well.
            bool inWindow = loadAt >= 0 && i >= loadAt && i < loadAt + FrameStats.LoadWindowFrames;
            stats.Record(timings, 1, 0, 0, allocated += (i == allocatesAt ? 100 : 0) + (inWindow ? 7 : 0));
        }

        using var json = JsonDocument.Parse(stats.ToJson());
        var root = json.RootElement;
        Assert.True(root.GetProperty("steadyFrames").GetInt32() == steadyFrames, $"steady frames: {root.GetProperty("steadyFrames")}");
        Assert.True(root.GetProperty("allocSteadyBytesPerFrame").GetDouble() == steadyBytesPerFrame, $"steady bytes per frame: {root.GetProperty("allocSteadyBytesPerFrame")}");
        Assert.True(root.GetProperty("allocSteadyFrames").GetInt32() == steadyAllocating, $"allocating steady frames: {root.GetProperty("allocSteadyFrames")}");
        Assert.True(root.GetProperty("allocFrames").GetInt32() >= steadyAllocating, "the whole run's count still holds the steady frames");
    }

    [Fact]
    public void Without_a_warm_up_the_first_frame_has_no_start_to_count_from_and_is_left_out_of_steady_play()
    {
        var stats = new FrameStats(frames: 5, warmupFrames: 0);
        var timings = new FrameTimings();
        long[] totals = [1_000_000, 1_000_000, 1_000_040, 1_000_040, 1_000_080];
        foreach (long total in totals) stats.Record(timings, 1, 0, 0, total);
        Assert.Equal(4, stats.SteadyFrames);
        Assert.Equal(20, stats.SteadyBytesPerFrame);
        Assert.Equal(2, stats.SteadyAllocatingFrames);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_run_with_no_load_reports_no_load_frames(double frameMs)
    {
        var stats = new FrameStats(frames: 20, warmupFrames: 0);
        var timings = new FrameTimings();
        for (int i = 0; i < 20; i++) stats.Record(timings, frameMs, 0, 0, 0);
        // A median of 0 (frames too short to time) still gives a line that reads as JSON.
        using var json = JsonDocument.Parse(stats.ToJson());
        Assert.Equal(0, json.RootElement.GetProperty("loads").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("loadMaxMs").GetDouble());
        Assert.Equal(0, json.RootElement.GetProperty("loadMaxOverP50").GetDouble());
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(10, 20)]
    public void A_run_no_longer_than_its_warm_up_is_refused(int frames, int warmup)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameStats(frames, warmup));
    }

    [Fact]
    public void Tick_starts_the_frame_afresh_and_the_host_adds_its_draw_and_present_after_it()
    {
        using var host = new HeadlessHost();
        var timings = host.Scene.Timings;
        host.Step();
        long drawStart = timings.Start() - 5_000;
        timings.Add(FramePhase.Draw, drawStart);
        Assert.True(timings.Ticks(FramePhase.Draw) >= 5_000, "the host's draw is kept until the next frame");

        host.Step();
        Assert.Equal(0, timings.Ticks(FramePhase.Draw));
        Assert.True(timings.Ticks(FramePhase.Input) > 0, "every tick times its input phase");
    }

    /// <summary>Allocates a set number of bytes in its <c>Update</c>, nothing elsewhere.</summary>
    private sealed class Allocator : Behaviour
    {
        public byte[]? Kept;

        protected override void Update() => Kept = new byte[1000];
    }

    [Fact]
    public void The_bytes_a_behaviour_allocates_are_charged_to_its_phase()
    {
        using var host = new HeadlessHost();
        new GameObject("allocates").AddComponent<Allocator>();
        host.Step(2);
        var timings = host.Scene.Timings;
        Assert.True(timings.Bytes(FramePhase.Update) >= 1000, $"Update allocated {timings.Bytes(FramePhase.Update)} bytes, not the 1000 of its array");
        Assert.True(timings.Bytes(FramePhase.Update) < 1200, $"Update was charged {timings.Bytes(FramePhase.Update)} bytes, more than its array");
        Assert.Equal(0, timings.Bytes(FramePhase.Animation));
        Assert.Equal(0, timings.Bytes(FramePhase.LateUpdate));
    }

    [Fact]
    public void Measuring_a_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var stats = new FrameStats(200, 10);
        host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            stats.Record(host.Scene.Timings, 1.0, 0, 0, GC.GetAllocatedBytesForCurrentThread());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
