namespace CoinTower.Game.Feedback;

/// <summary>The game's short sound effects; the desktop synthesizes one sound for each.</summary>
public enum SoundEffect
{
    CoinPickUp = 0,
    GoodGate = 1,
    BadGate = 2,
    ObstacleHit = 3,
    StairStep = 4,
    LevelComplete = 5,
    LevelFailed = 6,
    ButtonPress = 7,

    /// <summary>The runner runs onto a fast strip.</summary>
    SpeedUp = 8,

    /// <summary>The runner runs onto a sticky strip.</summary>
    SlowDown = 9,

    /// <summary>A moving obstacle sweeps past close by (a swing or a turn); played once per pass.</summary>
    Swoosh = 10,

    /// <summary>A completed level's score beat the best one stored: a brighter fanfare after the level's own.</summary>
    NewBest = 11,
}
