namespace CoinTower.Game.Track;

/// <summary>How a <see cref="TrackMover"/> moves its part.</summary>
public enum MotionKind
{
    /// <summary>Sideways across the road and back: amplitude in metres either side of its place.</summary>
    Slide = 0,

    /// <summary>Swings about the track's direction like a pendulum: amplitude in degrees either side of hanging straight.</summary>
    Pendulum = 1,

    /// <summary>Turns round its upright axis at a steady rate, one turn per period; a negative amplitude turns the other way.</summary>
    Spin = 2,
}
