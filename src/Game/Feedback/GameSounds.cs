using CoinTower.Engine.Events;
using CoinTower.Engine.Session;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Where the game's sounds go: the host's <see cref="Player"/> (none when headless). Whether the player
/// wants sound is decided before this, by <see cref="SoundManager"/>. Every request is also raised through
/// <see cref="Played"/>, so tests and tools can see what would be heard.
/// </summary>
public static class GameSounds
{
    /// <summary>The host's player; null plays nothing. Belongs to the process, so a new session keeps it.</summary>
    public static ISoundEffectPlayer? Player { get; set; }

    /// <summary>Raised for every sound played, with its pitch.</summary>
    public static StaticEvent<SoundEffect, float> Played { get; } = new();

    /// <summary>Plays <paramref name="effect"/> at <paramref name="pitch"/> times its normal pitch.</summary>
    public static void Play(SoundEffect effect, float pitch = 1f)
    {
        Player?.Play(effect, pitch);
        Played.Raise(effect, pitch);
    }

    /// <summary>A new session keeps the host's <see cref="Player"/> (the window that plays the sounds outlives it); <see cref="Played"/> empties itself.</summary>
    [ResetOnNewSession]
    private static void KeepPlayer()
    {
    }
}
