using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Track;

/// <summary>
/// A strip across the road that changes the runner's forward speed while the runner is on it: a fast strip
/// (<see cref="factor"/> above 1) or a sticky one (below 1). The speed comes from the distance travelled
/// (<see cref="FactorAt"/>, asked by the player's movement), not from contacts, so it is the same on every run
/// and the autopilot can plan with it; the strip's trigger only announces the entry, for the sound and the burst.
/// </summary>
public sealed class SpeedPad : Behaviour
{
    /// <summary>Distance of the strip's middle along the track, metres.</summary>
    public float distanceAlongPath;

    /// <summary>Length of the strip along the track, metres.</summary>
    public float length = 6f;

    /// <summary>Factor on the forward speed while on the strip.</summary>
    public float factor = 1.6f;

    /// <summary>Burst played at the runner's feet as it runs onto the strip; may be empty.</summary>
    public GameObject? particlesTemplate;

    /// <summary>Raised with the strip when the runner's body runs onto it (the sounds listen).</summary>
    public static StaticEvent<SpeedPad> EnteredEvent { get; } = new();

    /// <summary>Where the strip starts, metres along the track.</summary>
    public float StartDistance => distanceAlongPath - length * 0.5f;

    /// <summary>Where the strip ends, metres along the track.</summary>
    public float EndDistance => distanceAlongPath + length * 0.5f;

    /// <summary>True for a strip that speeds the runner up.</summary>
    public bool IsFast => factor > 1f;

    /// <summary>
    /// The factor on the forward speed at <paramref name="distance"/>: the first strip that holds it, else 1.
    /// Allocates nothing.
    /// </summary>
    public static float FactorAt(List<SpeedPad> pads, float distance)
    {
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (distance >= pad.StartDistance && distance < pad.EndDistance) return pad.factor;
        }
        return 1f;
    }

    /// <summary>The entry point the strip's trigger calls with what ran onto it (the runner's body).</summary>
    public void OnEntered(Transform runner)
    {
        if (particlesTemplate is not null)
            ObjectPoolsManager.Instance?.SpawnBurst(particlesTemplate, runner.Position, 1.5f);
        EnteredEvent.Raise(this);
    }
}
