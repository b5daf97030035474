/*
 * Checks the static frame clock: how it cleans the time scale and the raw frame length, adds up
 * game time and real time, and picks the delta inside a physics step. The clock is shared static
 * state, so GameSession.ResetStatics runs before and after each test.
 */
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Tests.Timing;

public sealed class TimeTests : IDisposable
{
    public TimeTests() => GameSession.ResetStatics();

    public void Dispose() => GameSession.ResetStatics();

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 3f)]
    public void The_time_scale_is_never_negative_or_not_a_number(float asked, float kept)
    {
        Time.Scale = asked;
        Assert.Equal(kept, Time.Scale);
    }

    /// <summary>
    /// Real time is first held between 0 and MaxFrameDelta and then scaled, so a frame of 5 at
    /// scale 2 gives twice MaxFrameDelta of game time. At scale 0 game time stands still while real
    /// time goes on.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, 0.1f, 0.05f)]
    [InlineData(-0.2f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(5f, 2f, Time.MaxFrameDelta, 2f * Time.MaxFrameDelta)]
    [InlineData(0.1f, 0f, 0.1f, 0f)]
    public void A_frame_counts_its_real_time_capped_and_never_negative_and_its_game_time_scaled(
        float raw, float scale, float unscaled, float scaled)
    {
        Time.Scale = scale;
        // Gives the totals a starting point, so the checks below measure what the second frame
        // adds.
        Time.BeginFrame(0.25f);
        float since = Time.TimeSinceStart, unscaledSince = Time.UnscaledTimeSinceStart;

        Time.BeginFrame(raw);

        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(unscaled, Time.UnscaledDelta, 5);
        Assert.Equal(scaled, Time.FrameDelta, 5);
        Assert.Equal(scaled, Time.Delta, 5);
        Assert.Equal(since + scaled, Time.TimeSinceStart, 5);
        Assert.Equal(unscaledSince + unscaled, Time.UnscaledTimeSinceStart, 5);
    }

    [Fact]
    public void Inside_a_physics_step_the_delta_is_the_step_length()
    {
        Time.FixedDelta = 0.02f;
        Time.BeginFrame(0.1f);
        Time.InPhysicsStep = true;
        Assert.Equal(0.02f, Time.Delta);
        Time.InPhysicsStep = false;
        Assert.Equal(0.1f, Time.Delta, 5);
    }
}
