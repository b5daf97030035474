namespace CoinTower.Game.Feedback;

/// <summary>
/// What plays the game's sounds: the desktop's audio device. Calls come on the main thread; a player with
/// no audio device stays silent and throws nothing.
/// </summary>
public interface ISoundEffectPlayer
{
    /// <summary>Plays <paramref name="effect"/> now, over sounds still playing, at <paramref name="pitch"/> times its normal pitch (1 is normal).</summary>
    void Play(SoundEffect effect, float pitch);
}
