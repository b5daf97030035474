using CoinTower.Engine.Session;

namespace CoinTower.Engine;

/// <summary>
/// The game's one source of random numbers: every random choice of a session (particle seeds, the push on a
/// knocked-off coin, a swinging figure's starting phase, the reward burst's scatter) draws from it, in the
/// order the frames make them. A new session starts it again from <see cref="DefaultSeed"/>; a host that was
/// given a seed calls <see cref="Reset"/> before building the scene, so two runs with the same seed make the
/// same choices. Main thread only. Nothing here allocates.
/// </summary>
public static class GameRandom
{
    /// <summary>The seed a session starts with when nobody chose one.</summary>
    public const int DefaultSeed = 1;

    private static ulong s_state;

    static GameRandom() => Reset(DefaultSeed);

    /// <summary>The seed the current sequence started from.</summary>
    public static int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>; any int is a valid seed.</summary>
    public static void Reset(int seed)
    {
        Seed = seed;
        // Spread the seed over the whole state, so seeds 1 and 2 give unrelated sequences.
        s_state = 0x9E3779B97F4A7C15UL * (ulong)(uint)seed + 0xD1B54A32D192ED03UL;
    }

    /// <summary>A uniform 32-bit value (SplitMix64, upper half).</summary>
    public static uint NextUInt()
    {
        ulong z = s_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (uint)(z >> 32);
    }

    /// <summary>Uniform in [0, 1), in steps of 2^-24 so every value is exact in a float.</summary>
    public static float NextSingle() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [0, <paramref name="maxExclusive"/>); 0 when <paramref name="maxExclusive"/> is 0 or less.</summary>
    public static int Next(int maxExclusive)
        => maxExclusive <= 0 ? 0 : (int)(((ulong)NextUInt() * (uint)maxExclusive) >> 32);

    [ResetOnNewSession]
    internal static void ResetSession() => Reset(DefaultSeed);
}
