using System.Numerics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Plugins.Haptics;
using HapticsPackage = CoinTower.Plugins.Haptics.Haptics;

namespace CoinTower.Plugins.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    private const int Rate = 22050;
    private static readonly HapticType[] Playable =
    {
        HapticType.Selection, HapticType.Success, HapticType.Warning, HapticType.Failure,
        HapticType.LightImpact, HapticType.MediumImpact, HapticType.HeavyImpact,
    };

    private readonly HeadlessHost _host = new();
    private readonly RecordingHapticDevice _device = new();

    public HapticsTests() => HapticsPackage.Device = _device;

    public void Dispose()
    {
        HapticsPackage.ReleaseHaptics();
        HapticsPackage.Device = null;
        _host.Dispose();
    }

    [Fact]
    public void EveryPredefinedPattern_SoundsDifferent_AndNoneIsSilent()
    {
        var rendered = Playable.Select(t => HapticSynth.Render(HapticPattern.For(t), Rate)).ToArray();
        for (int a = 0; a < rendered.Length; a++)
        {
            Assert.True(rendered[a].Length > 0, $"{Playable[a]} has samples");
            for (int b = a + 1; b < rendered.Length; b++)
                Assert.False(rendered[a].AsSpan().SequenceEqual(rendered[b]), $"{Playable[a]} and {Playable[b]} differ");
        }
        Assert.Empty(HapticSynth.Render(HapticPattern.For(HapticType.None), Rate));
        Assert.Empty(HapticSynth.Render(HapticPattern.For((HapticType)42), Rate));
    }

    [Fact]
    public void AThump_IsLowAndShort_AndStaysWithinFullScale()
    {
        var pattern = HapticPattern.For(HapticType.MediumImpact);
        var samples = HapticSynth.Render(pattern, Rate);

        Assert.InRange(samples.Length / (float)Rate, pattern.Duration, pattern.Duration + 0.1f);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // Upward zero crossings over the first 30 ms count the pitch: a low knock, not a beep.
        int crossings = 0;
        for (int i = 1; i < Rate * 30 / 1000; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        Assert.InRange(crossings / 0.03f, 40f, 200f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "the thump has died away by its end");
    }

    [Fact]
    public void Impacts_GetStrongerAndLonger_FromLightToHeavy()
    {
        var light = HapticPattern.For(HapticType.LightImpact);
        var medium = HapticPattern.For(HapticType.MediumImpact);
        var heavy = HapticPattern.For(HapticType.HeavyImpact);
        Assert.True(light.PeakStrength < medium.PeakStrength && medium.PeakStrength < heavy.PeakStrength);
        Assert.True(light.Duration < medium.Duration && medium.Duration < heavy.Duration);
        Assert.Equal(3, HapticPattern.For(HapticType.Failure).Pulses.Length);
    }

    [Fact]
    public void TheNudge_IsScaledByStrength_AndSettlesBackToStill()
    {
        var nudge = new CameraNudge();
        float Peak(HapticType type)
        {
            nudge.Kick(HapticPattern.For(type), 10f);
            float peak = 0f;
            for (float t = 10f; t < 10.5f; t += 0.002f) peak = MathF.Max(peak, nudge.Offset(t).Length());
            return peak;
        }

        float light = Peak(HapticType.LightImpact);
        float heavy = Peak(HapticType.HeavyImpact);
        Assert.True(heavy > 2f * light, $"heavy {heavy} against light {light}");
        Assert.InRange(heavy, 0.5f * CameraNudge.MaxOffset, 1.2f * CameraNudge.MaxOffset);
        Assert.Equal(Vector3.Zero, nudge.Offset(10f + HapticPattern.For(HapticType.HeavyImpact).Duration + CameraNudge.KickLength));
        Assert.Equal(Vector3.Zero, nudge.Offset(9f));

        nudge.Scale = 0f;
        Assert.Equal(Vector3.Zero, nudge.Offset(10.02f));
    }

    [Fact]
    public void Play_LogsTheType_KicksTheNudge_AndReachesTheDeviceOnlyWhileInitialised()
    {
        using var capture = Log.Capture();
        var played = new List<HapticType>();
        HapticsPackage.Played.Add(played.Add);

        HapticsPackage.Play(HapticType.Warning, false);
        HapticsPackage.InitializeHaptics();
        HapticsPackage.InitializeHaptics();
        HapticsPackage.Play(HapticType.HeavyImpact, false);
        _host.Step();

        Assert.Equal(new[] { "init", "HeavyImpact" }, _device.Calls);
        Assert.Equal(new[] { HapticType.Warning, HapticType.HeavyImpact }, played);
        Assert.Equal(1, capture.Count("Haptics: HeavyImpact"));
        Assert.Equal(1, capture.Count("Haptics: Warning"));
        Assert.True(HapticsPackage.Nudge.IsActive(CoinTower.Engine.Timing.Time.UnscaledTimeSinceStart));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "vibration" })]
    public void None_PlaysNothing_UnlessTheFallbackToAPlainVibrationIsOn(bool fallback, string[] expected)
    {
        HapticsPackage.InitializeHaptics();
        _device.Calls.Clear();

        HapticsPackage.Play(HapticType.None, fallback);

        Assert.Equal(expected, _device.Calls);
    }

    [Fact]
    public void ANewSession_ReleasesTheDevice_ButKeepsIt()
    {
        HapticsPackage.InitializeHaptics();

        using (new HeadlessHost())
        {
            Assert.False(HapticsPackage.IsInitialized);
            Assert.Same(_device, HapticsPackage.Device);
        }

        Assert.Equal(new[] { "init", "release" }, _device.Calls);
    }
}
