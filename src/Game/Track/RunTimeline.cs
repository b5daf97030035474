namespace CoinTower.Game.Track;

/// <summary>
/// When the runner reaches a distance along the track, by the level's clock: it runs at its forward speed,
/// times the factor of the speed strip it is on (<see cref="SpeedPad.FactorAt"/>), from distance 0 at the
/// clock's 0. The autopilot and the level check use it to tell where a moving thing is when the runner gets
/// there; a run in frames may differ from it by a frame's run at each strip's ends.
/// </summary>
public static class RunTimeline
{
    /// <summary>
    /// Seconds into the run at which the runner reaches <paramref name="distance"/> metres, running at
    /// <paramref name="speed"/> metres per second over the <paramref name="strips"/> (start, end, factor; the
    /// first that holds a distance counts, as on the track).
    /// </summary>
    public static float SecondsAt(float distance, float speed, IReadOnlyList<(float Start, float End, float Factor)> strips)
    {
        if (!(speed > 0f) || distance <= 0f) return 0f;
        // Cut the way into pieces at every strip end before the distance, and add each piece's time.
        double seconds = 0;
        float at = 0f;
        while (at < distance)
        {
            float next = distance;
            for (int i = 0; i < strips.Count; i++)
            {
                if (strips[i].Start > at && strips[i].Start < next) next = strips[i].Start;
                if (strips[i].End > at && strips[i].End < next) next = strips[i].End;
            }
            float factor = FactorAt(strips, at);
            seconds += (next - at) / (speed * Math.Max(0.05f, factor));
            at = next;
        }
        return (float)seconds;
    }

    /// <summary>The speed factor at <paramref name="distance"/>: the first strip holding it, else 1.</summary>
    public static float FactorAt(IReadOnlyList<(float Start, float End, float Factor)> strips, float distance)
    {
        for (int i = 0; i < strips.Count; i++)
            if (distance >= strips[i].Start && distance < strips[i].End) return strips[i].Factor;
        return 1f;
    }
}
