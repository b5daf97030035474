namespace CoinTower.Game.Run;

/// <summary>Which physics event a <see cref="Trigger"/> answers.</summary>
public enum ReactTo
{
    /// <summary>A solid contact beginning.</summary>
    Contact = 0,

    /// <summary>A collider entering the trigger volume.</summary>
    Entry = 1,
}
