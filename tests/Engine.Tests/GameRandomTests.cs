/*
 * Checks that GameRandom repeats its sequence for a given seed, returns to the default seed with a
 * new session, and keeps to its ranges. The generator is shared static state, so each test resets
 * it before drawing.
 */
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Tests;

public class GameRandomTests
{
    private static uint[] Draw(int n)
    {
        var values = new uint[n];
        for (int i = 0; i < n; i++) values[i] = GameRandom.NextUInt();
        return values;
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_a_new_session_starts_from_the_default_seed()
    {
        GameRandom.Reset(42);
        var first = Draw(16);
        GameRandom.Reset(42);
        Assert.Equal(first, Draw(16));
        GameRandom.Reset(43);
        Assert.NotEqual(first, Draw(16));

        GameSession.ResetStatics();
        Assert.Equal(GameRandom.DefaultSeed, GameRandom.Seed);
        // Drawn before the explicit reset, so the match below shows that the session reset
        // restarted the sequence as well as the Seed value.
        var fresh = Draw(16);
        GameRandom.Reset(GameRandom.DefaultSeed);
        Assert.Equal(fresh, Draw(16));
    }

    [Fact]
    public void Floats_and_bounded_integers_stay_in_their_ranges()
    {
        GameRandom.Reset(7);
        for (int i = 0; i < 10000; i++)
        {
            float f = GameRandom.NextSingle();
            // The upper limit is the largest float below 1, so 1 itself fails.
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.InRange(GameRandom.Next(6), 0, 5);
        }
        // A bound of 0 has no valid result, yet gives 0 and does not throw.
        Assert.Equal(0, GameRandom.Next(0));
    }
}
