/*
 * Renders each sound effect to raw samples and checks length, loudness, quiet ends, repeatability
 * and the direction of the gate sounds' pitch. These tests need no audio device, because they read
 * the sample array directly. The last test opens the desktop audio in silent mode and follows its
 * haptics device from opening to disposal.
 */
using CoinTower.Desktop.Audio;
using CoinTower.Engine.Hosting;
using CoinTower.Game.Feedback;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    private const int Rate = 22050;

    public static TheoryData<SoundEffect> Effects()
    {
        var data = new TheoryData<SoundEffect>();
        foreach (var effect in Enum.GetValues<SoundEffect>()) data.Add(effect);
        return data;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffect_IsShort_Audible_WithinItsPeak_AndEndsWithoutAClick(SoundEffect effect)
    {
        var samples = SoundSynth.Render(effect, Rate);

        // The cast drops any fraction of a sample, so a 0.1 second effect at this rate must give
        // exactly 2205 samples.
        Assert.Equal((int)(SoundSynth.LengthOf(effect) * Rate), samples.Length);
        Assert.InRange(samples.Length / (float)Rate, 0.03f, 1.2f);
        float peak = samples.Max(MathF.Abs);
        // The lower bound rejects a silent render, and the small margin allows for float rounding
        // at the peak itself.
        Assert.InRange(peak, 0.1f, SoundSynth.Peak + 1e-6f);
        Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f, "starts and ends near silence");
    }

    [Fact]
    public void TheEffects_AreAllDifferent_AndTheSameEachTime()
    {
        var effects = Enum.GetValues<SoundEffect>();
        var rendered = effects.Select(e => SoundSynth.Render(e, Rate)).ToArray();
        for (int a = 0; a < rendered.Length; a++)
        {
            // Rendering again must give identical samples, so a generator with an unseeded random
            // source would fail here.
            Assert.Equal(rendered[a], SoundSynth.Render(effects[a], Rate));
            for (int b = a + 1; b < rendered.Length; b++)
                Assert.False(rendered[a].AsSpan().SequenceEqual(rendered[b]), $"{effects[a]} and {effects[b]} differ");
        }
    }

    [Fact]
    public void GoodGatesRise_AndBadGatesFall()
    {
        Assert.True(Pitch(SoundEffect.GoodGate, 0.3f, 0.36f) > Pitch(SoundEffect.GoodGate, 0.005f, 0.05f));
        Assert.True(Pitch(SoundEffect.BadGate, 0.2f, 0.3f) < Pitch(SoundEffect.BadGate, 0.02f, 0.12f));
    }

    [Fact]
    public void SilentAudio_GivesHapticsADevice_PlaysNoSound_AndLetsGoOnDispose()
    {
        using var host = new HeadlessHost();
        var audio = DesktopAudio.Open(silent: true);
        Assert.False(audio.IsAudible);
        Assert.Null(GameSounds.Player);
        Assert.NotNull(Haptics.Device);

        Haptics.InitializeHaptics();
        // Passes by not throwing: haptics and sounds must accept calls while nothing is audible.
        Haptics.Play(HapticType.HeavyImpact, false);
        GameSounds.Play(SoundEffect.CoinPickUp);
        audio.Dispose();
        Assert.Null(Haptics.Device);
    }

    /// <summary>Upward zero crossings per second between two times: the pitch of a plain tone.</summary>
    private static float Pitch(SoundEffect effect, float from, float to)
    {
        var samples = SoundSynth.Render(effect, Rate);
        int crossings = 0;
        // Starts one sample after the window opens because each step looks back at the previous
        // sample. A 440 Hz tone crosses upwards 22 times in 0.05 s, and 22 / 0.05 gives 440 again.
        for (int i = (int)(from * Rate) + 1; i < (int)(to * Rate); i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        return crossings / (to - from);
    }
}
