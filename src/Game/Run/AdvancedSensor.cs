using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>
/// A <see cref="Sensor"/> that remembers what it found last time and announces colliders entering and
/// leaving its box, once each: a collider that stays inside across checks enters once and leaves once.
/// What happens between two checks is not seen.
/// </summary>
public class AdvancedSensor : Sensor
{
    /// <summary>Authoring flag; the game does not read it.</summary>
    public bool debugInfo;

    /// <summary>The colliders inside the box at the end of the previous check. Lives as long as the sensor.</summary>
    [Runtime] public HashSet<Collider>? lastFrameHits;

    /// <summary>The colliders that entered during the last check, in hit order.</summary>
    [Runtime] public List<Collider>? entered;

    /// <summary>The colliders that left during the last check.</summary>
    [Runtime] public List<Collider>? exited;

    /// <summary>Raised once for each collider that entered, after it is remembered.</summary>
    [field: Runtime] public event Action<Collider>? EnteredEvent;

    /// <summary>Raised once for each collider that left, after it is forgotten.</summary>
    [field: Runtime] public event Action<Collider>? ExitedEvent;

    public override void CheckCollisions()
    {
        var previous = lastFrameHits ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        var came = entered ??= new List<Collider>(Capacity);
        var went = exited ??= new List<Collider>(Capacity);
        came.Clear();
        went.Clear();

        base.CheckCollisions();

        var hits = Hits;
        for (int i = 0; i < hits.Length; i++)
        {
            var collider = hits[i];
            if (!previous.Contains(collider) && !came.Contains(collider)) came.Add(collider);
        }
        foreach (var collider in previous)
            if (!Holds(hits, collider)) went.Add(collider);

        for (int i = 0; i < came.Count; i++)
        {
            previous.Add(came[i]);
            EnteredEvent?.Invoke(came[i]);
        }
        for (int i = 0; i < went.Count; i++)
        {
            previous.Remove(went[i]);
            ExitedEvent?.Invoke(went[i]);
        }
    }

    private static bool Holds(ReadOnlySpan<Collider> hits, Collider collider)
    {
        for (int i = 0; i < hits.Length; i++)
            if (ReferenceEquals(hits[i], collider)) return true;
        return false;
    }
}
